-- Table operations the host runs on script environments; reads and writes go through the metatables, so an
-- environment's lookup answers for absent keys.
local function index(t, k)
    return t[k]
end

local ops = {}

function ops.copy_to(t, from, to)
    local ok, v = pcall(index, t, from)
    if not ok then
        error("get field [" .. tostring(from) .. "] error:" .. tostring(v), 0)
    end
    t[to] = v
end

function ops.delete(t, k)
    t[k] = nil
end

-- Removes every string key but the two kept ones (raw: the values a script stored, not its lookup's).
function ops.clear_strings(t, keep1, keep2)
    local keys = {}
    for k in next, t do
        if type(k) == "string" and k ~= keep1 and k ~= keep2 then
            keys[#keys + 1] = k
        end
    end
    for i = 1, #keys do
        rawset(t, keys[i], nil)
    end
end

-- One awaited name has arrived: true when none is awaited any more.
function ops.arrived(need, name)
    need[name] = nil
    return next(need) == nil
end

return ops
