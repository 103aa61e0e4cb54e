-- The command module over one game-server layer: command(name, ...) sends a one-way command, or inside an
-- asynchronous run a request whose boolean reply it returns (false on time-out).
local util = require("lua.util")
local raw = ScriptContext
local coroutine_get = util.coroutine_get
local async_to_sync = util.async_to_sync

function request_async(callback, name, ...)
    raw:SendRequest(name, function(result) callback(result) end, function() callback(false) end, ...)
end

local request = async_to_sync(request_async, 1)

return {
    command = function(name, ...)
        if coroutine_get("run_async") then
            return request(name, ...)
        end
        raw:SendCommand(name, ...)
        return true
    end,
}
