-- Returns, for a scene object, the name lookup of that object's script environment: "BindingData" is the
-- mirror table of the nearest binding context's path, every other name a global.
local function context_class()
    return Host.Vantor.Corvale.Engine.DataBinding.BindingContext
end

local function binding_data(obj)
    -- A program without data binding has no contexts at all.
    local found, class = pcall(context_class)
    if not found or class == nil then
        return nil
    end
    local context = obj:FindInSelfOrAncestors(typeof(class), true)
    if context == nil then
        return nil
    end
    local t = Dbase
    for i = 0, context.Depth - 1 do
        if t == nil then
            return nil
        end
        t = t[context:GetPathAt(i)]
    end
    return t
end

return function(obj)
    return function(t, k)
        if k == "BindingData" then
            return binding_data(obj)
        end
        return _G[k]
    end
end
