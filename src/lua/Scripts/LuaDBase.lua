-- The mirror of the data tree: one table per node with children, its values under the children's names,
-- links through link metatables. The host calls the five global functions below; scripts only read.
local DBaseInstance
local checking_empty_tables = {}

local function instance()
    if DBaseInstance == nil then
        DBaseInstance = Host.Vantor.Corvale.Common.LuaDBase.Instance
    end
    return DBaseInstance
end

local function is_own_key(key)
    return key == "__name" or key == "__node" or key == "parent"
end

-- A missing string key may be a value that was not pushed (the locale texts): ask the tree once.
local function lazy_fill(t, key)
    if type(key) ~= "string" or is_own_key(key) then
        return nil
    end
    if instance():SetupLuaTableMember(t, key) then
        return rawget(t, key)
    end
    return nil
end

local plain_mt = { __index = lazy_fill }

-- A table with nothing but its own keys, or only a self link to such a table; a cycle counts as empty.
local function is_empty_node(v)
    for i = 1, #checking_empty_tables do
        if checking_empty_tables[i] == v then
            return true
        end
    end
    local depth = #checking_empty_tables + 1
    checking_empty_tables[depth] = v
    local empty
    for key in next, v do
        if not is_own_key(key) then
            empty = false
            break
        end
    end
    if empty == nil then
        local mt = getmetatable(v)
        local self_link = mt ~= nil and mt.lua_link_mt and mt.get_self_link() or nil
        if self_link == nil then
            empty = true
        else
            empty = is_empty_node(self_link)
        end
    end
    checking_empty_tables[depth] = nil
    return empty
end

local function resolve(link)
    if link.key ~= nil then
        return link.target[link.key]
    end
    return link.target
end

local function create_link_mt()
    local links = {}
    local self_link
    local mt = { lua_link_mt = true, links = links }

    function mt.update_self_link(link)
        self_link = link
    end

    function mt.get_self_link()
        return self_link
    end

    mt.__index = function(t, key)
        if key == nil then
            return nil
        end
        local link = links[key]
        if link ~= nil then
            return resolve(link)
        end
        if self_link ~= nil then
            return self_link[key]
        end
        return lazy_fill(t, key)
    end

    -- Own keys first, then the links, then the self link's keys; each key once, empty tables left out.
    mt.__pairs = function(t)
        local returned = {}
        local phase, source, key = 1, t, nil
        local function step()
            while true do
                key = next(source, key)
                if key == nil then
                    if phase == 1 then
                        phase, source = 2, links
                    elseif phase == 2 and self_link ~= nil then
                        phase, source = 3, self_link
                    else
                        return nil
                    end
                elseif not returned[key] and (phase == 1 or not is_own_key(key)) then
                    local value = t[key]
                    if value ~= nil and value ~= false
                        and not (type(value) == "table" and is_empty_node(value)) then
                        returned[key] = true
                        return key, value
                    end
                end
            end
        end
        return step, t, nil
    end

    return mt
end

local function link_mt_of(t)
    local mt = getmetatable(t)
    if mt ~= nil and mt.lua_link_mt then
        return mt
    end
    return nil
end

function add_child(table, child)
    assert(table ~= nil, "add_child: no table to add to")
    local key = rawget(child, "__name")
    local v = table[key]
    rawset(table, key, child)
    rawset(child, "parent", table)
    local mt = link_mt_of(table)
    if mt == nil then
        return
    end
    local target
    local link = mt.links[key]
    if link ~= nil then
        target = resolve(link)
    else
        target = v
    end
    if type(target) == "table" then
        assert(target ~= child, "add_child: a table linked to itself")
        local child_mt = create_link_mt()
        child_mt.update_self_link(target)
        setmetatable(child, child_mt)
    end
end

function new_child(table, key, node)
    local child = setmetatable({ parent = table, __name = key, __node = node }, plain_mt)
    if table ~= nil then
        add_child(table, child)
    end
    return child
end

function link_target(table, key0, target, key1)
    local mt = link_mt_of(table)
    if mt == nil then
        mt = create_link_mt()
        setmetatable(table, mt)
    end
    local child = rawget(table, key0)
    mt.links[key0] = nil
    if target == nil then
        if type(child) == "table" then
            local child_mt = link_mt_of(child)
            assert(child_mt ~= nil, "link_target: the linked table has no link metatable")
            child_mt.update_self_link(nil)
            if next(child_mt.links) == nil then
                setmetatable(child, plain_mt)
            end
        end
        if next(mt.links) == nil and mt.get_self_link() == nil then
            setmetatable(table, plain_mt)
        end
        return
    end
    if type(child) == "table" then
        local target_child = target
        if key1 ~= nil then
            local v = target[key1]
            if v ~= nil and v ~= false then
                target_child = v
            end
        end
        assert(target_child ~= child, "link_target: a table linked to itself")
        local child_mt = link_mt_of(child)
        if child_mt == nil then
            child_mt = create_link_mt()
            setmetatable(child, child_mt)
        end
        child_mt.update_self_link(type(target_child) == "table" and target_child or nil)
    end
    mt.links[key0] = { target = target, key = key1 }
end

function remove_key(table, key)
    rawset(table, key, nil)
end

function clean_table(table)
    setmetatable(table, nil)
    for key in next, table do
        table[key] = nil
    end
end
