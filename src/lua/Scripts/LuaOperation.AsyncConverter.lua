-- Wraps fn so that each call runs it in a new coroutine marked "run_async": inside it the GameServer command
-- module sends requests and suspends until their replies. Errors are logged with a traceback; done runs at the end.
local util = require("lua.util")
local log_error = Host.Vantor.Corvale.Common.Log.Error

return function(fn, done)
    local function report(e)
        log_error(tostring(e) .. "\n" .. debug.traceback())
    end

    local function run(...)
        util.coroutine_set("run_async", true)
        xpcall(fn, report, ...)
        if done then
            done()
        end
        util.coroutine_del("run_async")
    end

    return function(...)
        return util.coroutine_call(run, ...)
    end
end
