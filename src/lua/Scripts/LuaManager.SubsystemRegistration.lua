-- Forgets the modules loaded since the state was made; the next require loads them afresh.
local snapshot = __after_env_created_loaded
if snapshot ~= nil then
    local stale = {}
    for name in pairs(package.loaded) do
        if snapshot[name] == nil then
            stale[#stale + 1] = name
        end
    end
    for _, name in ipairs(stale) do
        package.loaded[name] = nil
    end
end
