-- Returns, for a scene object, the name lookup of that object's script environment: "BindingData" is the
-- mirror table of the nearest binding context's path, every other name a global.
local context_type = typeof(Host.Vantor.Corvale.Engine.DataBinding.BindingContext)

local function binding_data(obj)
    local context = obj:FindInSelfOrAncestors(context_type, true)
    if context == nil then
        return nil
    end
    -- Read at each lookup, so a reset tree is followed. A segment without a mirror table (missing, or a
    -- value) gives nil rather than an error in the script that asked.
    local t = Dbase
    for i = 0, context.Depth - 1 do
        if type(t) ~= "table" then
            return nil
        end
        t = t[context:GetPathAt(i)]
    end
    if type(t) ~= "table" then
        return nil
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
