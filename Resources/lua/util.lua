-- lua.util: coroutine helpers for scripts that wait on the host.
--
-- coroutine_call(f, ...)       runs f(...) in a new coroutine; an error before its first yield is raised
--                              to the caller with the coroutine's traceback. Returns the coroutine.
-- coroutine_get(name)          the variable name of the running coroutine (the main thread has its own set).
-- coroutine_set(name, v)       sets it; coroutine_del(name) removes it. Variables go with their coroutine.
-- async_to_sync(f, i)          turns f, which reports its result to a callback at argument position i, into
--                              a function that suspends the running coroutine until the callback fires and
--                              returns the callback's arguments. A callback fired before f returns (a request
--                              made while not connected times out at once) is returned without suspending;
--                              a second or late callback is ignored.

local M = {}

-- Weak keys: a finished coroutine takes its variables with it.
local variables = setmetatable({}, { __mode = "k" })

function M.coroutine_get(name)
    local vars = variables[coroutine.running()]
    if vars == nil then
        return nil
    end
    return vars[name]
end

function M.coroutine_set(name, value)
    local co = coroutine.running()
    local vars = variables[co]
    if vars == nil then
        vars = {}
        variables[co] = vars
    end
    vars[name] = value
end

function M.coroutine_del(name)
    local vars = variables[coroutine.running()]
    if vars ~= nil then
        vars[name] = nil
    end
end

function M.coroutine_call(f, ...)
    local co = coroutine.create(f)
    local ok, err = coroutine.resume(co, ...)
    if not ok then
        error(debug.traceback(co, tostring(err)), 0)
    end
    return co
end

-- States of one async_to_sync call.
local WAITING, EARLY, SUSPENDED, DONE = 0, 1, 2, 3

function M.async_to_sync(f, i)
    return function(...)
        local co, is_main = coroutine.running()
        if is_main then
            error("async_to_sync must be called inside a coroutine", 2)
        end
        local state = WAITING
        local early
        local function callback(...)
            if state == WAITING then
                state = EARLY
                early = table.pack(...)
            elseif state == SUSPENDED then
                state = DONE
                if coroutine.status(co) == "suspended" then
                    local ok, err = coroutine.resume(co, ...)
                    if not ok then
                        error(debug.traceback(co, tostring(err)), 0)
                    end
                end
            end
        end
        local n = select("#", ...)
        local args = table.pack(...)
        local count = math.max(n, i - 1) + 1
        local call = {}
        for k = 1, i - 1 do
            call[k] = args[k]
        end
        call[i] = callback
        for k = i, n do
            call[k + 1] = args[k]
        end
        f(table.unpack(call, 1, count))
        if state == EARLY then
            state = DONE
            return table.unpack(early, 1, early.n)
        end
        state = SUSPENDED
        return coroutine.yield()
    end
end

return M
