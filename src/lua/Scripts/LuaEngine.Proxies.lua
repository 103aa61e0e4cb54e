-- "Current", "Current2" and "Context": tables without keys of their own through which a scene object's
-- script reads the mirror data of its binding contexts. They read the global "Dbase" at each access, so
-- they follow a reset tree.
local helper = Host.Vantor.Corvale.Engine.DataBinding.BindingHelper.Instance
local context_type = typeof(Host.Vantor.Corvale.Engine.DataBinding.BindingContext)

-- The nearest enabled context on obj or its ancestors whose object is active.
local function active_context(obj)
    while obj ~= nil do
        local bc = obj:FindInSelfOrAncestors(context_type, false)
        if bc == nil or bc.IsActiveAndEnabled then
            return bc
        end
        obj = bc.gameObject.Parent
    end
    return nil
end

-- The mirror table of the context's first depth nodes; nil where the tree has none.
local function walk(bc, depth)
    local data = Dbase
    for i = 0, depth - 1 do
        if type(data) ~= "table" then
            return nil
        end
        data = data[bc:GetPathAt(i)]
    end
    return data
end

-- The n-th context above obj (its own never counts) that holds the current name, cut at that depth.
local function current(obj, name, n)
    while obj.Parent ~= nil do
        local bc = active_context(obj.Parent)
        if bc == nil then
            return nil
        end
        obj = bc.gameObject
        local depth = helper:GetContextCurrentPathDepth(bc, name)
        if depth > 0 then
            n = n - 1
            if n <= 0 then
                return walk(bc, depth)
            end
        end
    end
    return nil
end

local function proxy(read)
    return setmetatable({}, {
        __index = function(_, key)
            -- Level 2 is the function that indexed the proxy: its environment names the reader's object.
            local obj = getfenv(2).gameObject
            if type(key) ~= "string" or obj == nil then
                return nil
            end
            return read(obj, key)
        end,
        __newindex = function()
            error("the binding proxies are read-only", 2)
        end,
    })
end

_G.Current = proxy(function(obj, name) return current(obj, name, 1) end)
_G.Current2 = proxy(function(obj, name) return current(obj, name, 2) end)
_G.Context = proxy(function(obj, key)
    local bc = active_context(obj)
    if bc == nil then
        return nil
    end
    local data = walk(bc, bc.Depth)
    if type(data) ~= "table" then
        return nil
    end
    return data[key]
end)
