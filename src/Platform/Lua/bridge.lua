-- Runs once in the global environment of every new state, before any script. Receives the marker that a failed
-- host call returns and the bridge's raw host functions; returns the functions the host keeps.
local marker, raw = ...

local error, type, select, rawget, rawset = error, type, select, rawget, rawset
local setmetatable, tostring, next = setmetatable, tostring, next
local concat, floor, tointeger, mathtype = table.concat, math.floor, math.tointeger, math.type
local debug_getinfo, debug_getupvalue, debug_upvaluejoin = debug.getinfo, debug.getupvalue, debug.upvaluejoin
local debug_getmetatable, traceback = debug.getmetatable, debug.traceback
local sethook, gethook = debug.sethook, debug.gethook
local pack, unpack = table.pack, table.unpack
local rawload = load
local G = _G

-- A host function returns (marker, message) when it failed; its wrapper raises the message here, in Lua.
-- A single-result function returns at most one value when it succeeds, so a second value means failure.
-- Members with one parameter count get a wrapper of that many parameters: a vararg call costs about as much
-- again as the host call itself.
local fixed = {}
for n = 0, 8 do
  local names = {}
  for i = 1, n do names[i] = "a" .. i end
  local list = concat(names, ", ")
  fixed[n] = rawload("local f, error = ... return function(" .. list .. ") local r, e = f(" .. list
    .. ") if e then error(e, 0) end return r end", "=wrap", "t")
end

local function wrap(f, arity)
  local make = arity and fixed[arity]
  if make then return make(f, error) end
  return function(...)
    local r, e = f(...)
    if e then error(e, 0) end
    return r
  end
end

local function check(r, ...)
  if r == marker then error((...), 0) end
  return r, ...
end

local function wrapn(f)
  return function(...)
    return check(f(...))
  end
end

-- The message handler of every call the host makes: the message and where it came from.
local function handler(e)
  return { e, traceback(nil, 2) }
end

local function get(t, k) return t[k] end
local function set(t, k, v) t[k] = v end

local event_mt = {}
event_mt.__index = {
  Add = function(ev, f) ev[2].add(ev[1], f) end,
  Remove = function(ev, f) ev[2].remove(ev[1], f) end,
}
event_mt.__add = function(ev, f) ev[2].add(ev[1], f) return ev end
event_mt.__sub = function(ev, f) ev[2].remove(ev[1], f) return ev end
event_mt.__metatable = "event"

local function is_event(v) return type(v) == "table" and debug_getmetatable(v) == event_mt end

local function make_instance_mt(name, methods, getters, setters, events, getter, setter, gc, tostr, eq)
  local mt = { __name = name, __metatable = name, __gc = gc, __tostring = tostr, __eq = eq }
  -- Without properties, fields or events a member read is a plain table read.
  if next(getters) == nil and next(events) == nil then
    mt.__index = methods
  else
    mt.__index = function(o, k)
      local m = methods[k]
      if m ~= nil then return m end
      local p = getters[k]
      if p ~= nil then return getter(o, p) end
      local e = events[k]
      if e ~= nil then return setmetatable({ o, e }, event_mt) end
      return nil
    end
  end
  mt.__newindex = function(o, k, v)
    local p = setters[k]
    if p ~= nil then setter(o, p, v) return end
    if events[k] ~= nil and is_event(v) then return end
    error("cannot set member '" .. tostring(k) .. "' of " .. name, 2)
  end
  return mt
end

local function make_class(name, host_type, statics, getters, setters, events, getter, setter, ctor, nested)
  local mt = { __name = "class " .. name, __metatable = "class " .. name, __hosttype = host_type, __call = ctor }
  mt.__index = function(t, k)
    local m = statics[k]
    if m ~= nil then return m end
    local p = getters[k]
    if p ~= nil then return getter(nil, p) end
    local e = events[k]
    if e ~= nil then return setmetatable({ nil, e }, event_mt) end
    if type(k) == "string" then
      local c = nested(k)
      if c ~= nil then rawset(t, k, c) return c end
    end
    return nil
  end
  mt.__newindex = function(t, k, v)
    local p = setters[k]
    if p ~= nil then setter(nil, p, v) return end
    if events[k] ~= nil and is_event(v) then return end
    error("cannot set static member '" .. tostring(k) .. "' of " .. name, 2)
  end
  mt.__tostring = function() return "class " .. name end
  return setmetatable({}, mt)
end

-- A call with a time limit: a count hook asks the host every thousand instructions whether the limit has passed
-- (the host keeps the deadline, for its own work too) and raises then, again at every check, so a script that
-- catches the error still ends. Hooks belong to one coroutine, so while a limit holds, coroutines get the hook
-- when they are made or resumed.
local overdue = wrap(raw.overdue)
local active_hook = nil
local rawcreate, rawresume = coroutine.create, coroutine.resume
local rawstatus, rawclose = coroutine.status, coroutine.close

-- The host's watchdog sets a count and call hook on the call's threads once the call is overdue (with a limit on
-- every call from the host) or a time-limited call in it is past its deadline; the hook registered here for each
-- thread raises then, at every instruction and call, and turns itself off when it finds the call that was overdue
-- over. The host keeps count of the coroutines a call resumes.
local resuming = wrap(raw.resuming)

-- The hooks raise nowhere in the limit's own bookkeeping, in the message handler of an error raised in a library
-- function (which would turn that error into "error in error handling"), in finalize (which runs a script's
-- finalizer and hands a limit's error on unchanged), nor in the library functions these call.
local exempt = { [handler] = true }
local function in_bookkeeping()
  -- 1 is this function, 2 the hook, 3 the function running, 4 its caller.
  local running, caller = debug_getinfo(3, "f"), debug_getinfo(4, "f")
  return running and exempt[running.func] or caller and exempt[caller.func] or false
end

local limited, watch
function watch()
  local message = overdue()
  if message == nil then
    sethook(watch, "", 0)
    return
  end
  if not in_bookkeeping() then
    -- Where the script was when it ran out of time: past the bridge's own frames (a host call's wrapper) and the
    -- library's (a loop of the library calling a metamethod, where the call hook fired).
    local level = 2
    local info = debug_getinfo(level, "S")
    while info and (info.source == "=bridge" or info.source == "=wrap" or info.what == "C") do
      level = level + 1
      info = debug_getinfo(level, "S")
    end
    error(message, info and level or 2)
  end
end

function limited(f, ...)
  local outer = active_hook
  local hook, mask, count = gethook()
  local hook_of_limit
  hook_of_limit = function()
    -- Its limit has ended: back to the watchdog's hook, off until the watchdog sets it.
    if active_hook ~= hook_of_limit then
      sethook(watch, "", 0)
      return
    end
    local message = overdue()
    if message and not in_bookkeeping() then
      -- From now on at every instruction and call, so that code catching the error ends at its next step, and a
      -- loop of the library that calls metamethods written in C at its next call.
      sethook(hook_of_limit, "c", 1)
      error(message, 0)
    end
  end
  active_hook = hook_of_limit
  sethook(hook_of_limit, "", 1000)
  local r = pack(pcall(f, ...))
  active_hook = outer
  if hook then sethook(hook, mask, count) else sethook(watch, "", 0) end
  if not r[1] then error(r[2], 0) end
  return unpack(r, 2, r.n)
end
exempt[limited] = true

-- The limit's error is raised inside its hook, where Lua runs message handlers without hooks: once the limit has
-- passed, a handler is skipped, so it cannot loop for ever.
local rawxpcall = xpcall
function xpcall(f, handler, ...)
  if type(handler) ~= "function" then return rawxpcall(f, handler, ...) end
  return rawxpcall(f, function(e)
    if overdue() ~= nil then return e end
    return handler(e)
  end, ...)
end

local function create(f)
  local co = rawcreate(f)
  if active_hook then sethook(co, active_hook, "", 1000) else sethook(co, watch, "", 0) end
  return co
end

local function resume(co, ...)
  if type(co) == "thread" then
    if active_hook then sethook(co, active_hook, "", 1000) end
    resuming(co)
  end
  return rawresume(co, ...)
end

-- As the built-in wrap does: a coroutine that failed closes its pending to-be-closed variables, and its error
-- goes on to the caller.
local function wrapped(co, ok, ...)
  if ok then return ... end
  if rawstatus(co) == "dead" then rawclose(co) end
  error((...), 0)
end

function coroutine.wrap(f)
  local co = create(f)
  return function(...) return wrapped(co, resume(co, ...)) end
end

coroutine.create, coroutine.resume = create, resume

-- Host: namespace tables filled on first use through the allow-list.
local resolve = wrap(raw.resolve)
local function namespace(prefix)
  return setmetatable({}, {
    __index = function(t, k)
      if type(k) ~= "string" then return nil end
      local full = prefix and prefix .. "." .. k or k
      local v = resolve(full)
      if v == true then v = namespace(full) end
      if v ~= nil then rawset(t, k, v) end
      return v
    end,
    __newindex = function() error("Host is read-only", 2) end,
    __metatable = "Host",
  })
end
Host = namespace(nil)

function typeof(c)
  local mt = debug_getmetatable(c)
  if type(mt) == "table" then return rawget(mt, "__hosttype") end
  return nil
end

-- print: the global tostring, read at each call; the line goes to the host.
local print_line = wrap(raw.print)
function print(...)
  local ts = G.tostring
  if ts == nil then error("can not get tostring in print:", 0) end
  local n = select("#", ...)
  local parts = {}
  for i = 1, n do
    local s = ts((select(i, ...)))
    if type(s) ~= "string" then error("'tostring' must return a string to 'print'", 2) end
    parts[i] = s
  end
  print_line(concat(parts, "\t", 1, n))
end

-- 5.1 environments over the _ENV upvalue. setfenv gives the one function a fresh upvalue, so closures that
-- shared the old _ENV keep it.
local function env_upvalue(f)
  local i = 1
  while true do
    local name = debug_getupvalue(f, i)
    if name == "_ENV" then return i end
    if name == nil then return nil end
    i = i + 1
  end
end

local function env_target(f, name)
  if f == nil then f = 1 end
  if type(f) == "number" then
    if f < 0 then error("bad argument #1 to '" .. name .. "' (level must be non-negative)", 3) end
    if f == 0 then return nil end
    local info = debug_getinfo(f + 2, "f")
    if info == nil then error("bad argument #1 to '" .. name .. "' (invalid level)", 3) end
    return info.func
  end
  if type(f) ~= "function" then error("bad argument #1 to '" .. name .. "' (number expected, got " .. type(f) .. ")", 3) end
  return f
end

function getfenv(f)
  local fn = env_target(f, "getfenv")
  if fn == nil then return G end
  local i = env_upvalue(fn)
  if i == nil then return G end
  local _, env = debug_getupvalue(fn, i)
  return env
end

function setfenv(f, t)
  if type(t) ~= "table" then error("bad argument #2 to 'setfenv' (table expected, got " .. type(t) .. ")", 2) end
  local fn = env_target(f, "setfenv")
  if fn == nil then error("'setfenv' cannot change the environment of a thread", 2) end
  local i = env_upvalue(fn)
  if i ~= nil then
    debug_upvaluejoin(fn, i, function() return t end, 1)
  end
  return fn
end

-- Text chunks only, everywhere.
function load(chunk, name, mode, ...)
  if select("#", ...) > 0 then return rawload(chunk, name, "t", ...) end
  return rawload(chunk, name, "t")
end

-- require: the preload table, then modules read from the resources folder.
local read_module = wrapn(raw.read_module)
package.searchers = {
  package.searchers[1],
  function(name)
    local text, path = read_module(name)
    if text == nil then return path end
    local chunk, message = rawload(text, "@" .. path, "t", G)
    if chunk == nil then
      error("error loading module '" .. name .. "' from file '" .. path .. "':\n\t" .. message, 0)
    end
    return chunk, path
  end,
}
package.cpath = ""
package.loadlib = nil

-- Nothing that reaches files, processes or the environment of the process.
io = nil
package.loaded.io = nil
os.execute, os.remove, os.rename, os.exit, os.getenv, os.tmpname = nil, nil, nil, nil, nil, nil
dofile, loadfile = nil, nil
debug = { traceback = traceback, getinfo = debug_getinfo }
package.loaded.debug = debug

-- Lua 5.3 compatibility that content relies on.
math.pow = function(x, y) return x ^ y end

local rawipairs = ipairs
function ipairs(t)
  local mt = debug_getmetatable(t)
  local custom = type(mt) == "table" and rawget(mt, "__ipairs")
  if custom then return custom(t) end
  return rawipairs(t)
end

local function u32(x, n)
  if mathtype(x) ~= "integer" then
    if type(x) ~= "number" then
      error("bad argument #" .. n .. " (number expected, got " .. (x == nil and "no value" or type(x)) .. ")", 3)
    end
    x = tointeger(floor(x))
    if x == nil then error("bad argument #" .. n .. " (number has no integer representation)", 3) end
  end
  return x & 0xFFFFFFFF
end

local function fold(op, init)
  return function(...)
    local r = init
    for i = 1, select("#", ...) do r = op(r, u32((select(i, ...)), i)) end
    return r
  end
end

local function shift(x, n)
  if n >= 32 or n <= -32 then return 0 end
  if n >= 0 then return (x << n) & 0xFFFFFFFF end
  return x >> -n
end

local function field_args(f, w, n)
  w = w or 1
  if f < 0 then error("bad argument #" .. n .. " (field cannot be negative)", 3) end
  if w <= 0 then error("bad argument #" .. (n + 1) .. " (width must be positive)", 3) end
  if f + w > 32 then error("trying to access non-existent bits", 3) end
  return f, w
end

bit32 = {
  band = fold(function(a, b) return a & b end, 0xFFFFFFFF),
  bor = fold(function(a, b) return a | b end, 0),
  bxor = fold(function(a, b) return a ~ b end, 0),
  btest = function(...) return bit32.band(...) ~= 0 end,
  bnot = function(x) return ~u32(x, 1) & 0xFFFFFFFF end,
  lshift = function(x, n) return shift(u32(x, 1), tointeger(floor(n))) end,
  rshift = function(x, n) return shift(u32(x, 1), -tointeger(floor(n))) end,
  arshift = function(x, n)
    x, n = u32(x, 1), tointeger(floor(n))
    if n < 0 then return shift(x, -n) end
    if n >= 32 then return (x & 0x80000000) ~= 0 and 0xFFFFFFFF or 0 end
    local r = x >> n
    if (x & 0x80000000) ~= 0 then r = r | ((0xFFFFFFFF << (32 - n)) & 0xFFFFFFFF) end
    return r
  end,
  lrotate = function(x, n)
    x, n = u32(x, 1), tointeger(floor(n)) % 32
    return ((x << n) | (x >> (32 - n))) & 0xFFFFFFFF
  end,
  rrotate = function(x, n)
    x, n = u32(x, 1), tointeger(floor(n)) % 32
    return ((x >> n) | (x << (32 - n))) & 0xFFFFFFFF
  end,
  extract = function(x, f, w)
    f, w = field_args(f, w, 2)
    return (u32(x, 1) >> f) & ((1 << w) - 1)
  end,
  replace = function(x, v, f, w)
    f, w = field_args(f, w, 3)
    local mask = ((1 << w) - 1) << f
    return (u32(x, 1) & ~mask | (u32(v, 2) << f) & mask) & 0xFFFFFFFF
  end,
}
package.loaded.bit32 = bit32

-- The library functions replaced below check and convert their arguments as the library does, with its messages,
-- raised where the script called them: the replaced function's own place or name would tell the script nothing.
local wrapper_names = {}
local tonumber, format, ult, maxinteger = tonumber, string.format, math.ult, math.maxinteger

-- The innermost replaced function on the stack: its level as counted here (which, as error() counts from bad, is
-- the level of the script that called it), its frame and its names.
local function wrapper_frame()
  for level = 3, 40 do
    local info = debug_getinfo(level, "fnt")
    if info == nil then break end
    local names = wrapper_names[info.func]
    if names then return level, info, names end
  end
end

local function bad(i, message)
  local level, info, names = wrapper_frame()
  if level == nil then error(message, 2) end
  -- The library's functions are C functions, which a tail call leaves the caller's frame and name to.
  local name = info.name or info.istailcall and names[1]
  if info.namewhat == "method" then
    i = i - 1
    if i == 0 then error(format("calling '%s' on bad self (%s)", name, message), level) end
  end
  error(format("bad argument #%d to '%s' (%s)", i, name or names[2], message), level)
end

local function typename(v, given)
  if not given then return "no value" end
  local mt = debug_getmetatable(v)
  local name = mt and rawget(mt, "__name")
  if type(name) == "string" then return name end
  return type(v)
end

-- A text argument as the library takes it: a string, or a number in its text form.
local function text_arg(v, i, given)
  if type(v) == "string" then return v end
  if mathtype(v) then return tostring(v) end
  bad(i, "string expected, got " .. typename(v, given))
end

-- An integer argument as the library takes it (a float or a text with an integer value too); default when nil.
local function int_arg(v, i, given, default)
  if mathtype(v) == "integer" then return v end
  if v == nil and default ~= nil then return default end
  local n = tointeger(v)
  if n == nil and type(v) == "string" then n = tointeger(tonumber(v)) end
  if n ~= nil then return n end
  bad(i, tonumber(v) ~= nil and "number has no integer representation" or ("number expected, got " .. typename(v, given)))
end

local function replace_library(module, name, f)
  wrapper_names[f] = { name, module .. "." .. name }
  G[module][name] = f
end

-- Finalizers: Lua runs a table's __gc with hooks turned off, so no time limit could end one that loops, and it runs
-- wherever a collection happens, host calls included. A table given a metatable with __gc is therefore never
-- marked for finalization itself: a sentinel that dies with it queues it, and the queue is run in an ordinary
-- call, under the limits, when the host's call ends or a script's collection returns. The finalizer is the one its
-- metatable holds then, called once, in the order Lua would call it (the newest marked first), with the warning
-- Lua gives when one fails.
local finalize_pending, finalize_all
do
  local warn, pcall, sort = warn, pcall, table.sort
  local raw_collect = collectgarbage
  local finalizers_due, raw_overdue = raw.finalizers_due, raw.overdue
  local sentinels = setmetatable({}, { __mode = "k" })
  local pending, first, last = {}, 1, 0
  local marked = 0
  local closing = false

  local sentinel_mt = {
    __gc = function(s)
      local o = s[1]
      if closing or sentinels[o] ~= s then return end
      sentinels[o] = nil
      last = last + 1
      pending[last] = o
      if last == first then finalizers_due() end
    end,
  }

  local function finalize(o)
    local mt = debug_getmetatable(o)
    if type(mt) ~= "table" then return end
    local f = rawget(mt, "__gc")
    if f == nil then return end
    local ok, e = pcall(f, o)
    if ok then return end
    -- A limit's error ends the whole run; the host reports it.
    if raw_overdue() ~= nil then error(e, 0) end
    warn("error in __gc (", type(e) == "string" and e or "error object is not a string", ")")
  end
  exempt[finalize] = true

  function finalize_pending()
    while first <= last do
      local o = pending[first]
      pending[first] = nil
      first = first + 1
      finalize(o)
    end
    first, last = 1, 0
  end

  -- When the state closes: the queued ones, then every table still marked, the newest first, as Lua does.
  function finalize_all()
    closing = true
    finalize_pending()
    local live = {}
    for o, s in next, sentinels do live[#live + 1] = s end
    sort(live, function(a, b) return a[2] > b[2] end)
    for i = 1, #live do finalize(live[i][1]) end
  end

  -- The common call, a table without a metatable and one without __gc, goes straight on to the library, which
  -- can raise nothing then.
  local function set_metatable(...)
    local t, mt = ...
    if type(mt) == "table" and rawget(mt, "__gc") == nil and type(t) == "table" and debug_getmetatable(t) == nil then
      return setmetatable(t, mt)
    end
    if type(t) ~= "table" then bad(1, "table expected, got " .. typename(t, select("#", ...) > 0)) end
    local given = select("#", ...) > 1
    if not given or mt ~= nil and type(mt) ~= "table" then bad(2, "nil or table expected, got " .. typename(mt, given)) end
    local current = debug_getmetatable(t)
    if current ~= nil and rawget(current, "__metatable") ~= nil then error("cannot change a protected metatable", 2) end
    if mt == nil or rawget(mt, "__gc") == nil then return setmetatable(t, mt) end
    -- Marked by the sentinel only: the table goes to the library without its finalizer.
    local gc = rawget(mt, "__gc")
    rawset(mt, "__gc", nil)
    setmetatable(t, mt)
    rawset(mt, "__gc", gc)
    if sentinels[t] == nil and not closing then
      marked = marked + 1
      sentinels[t] = setmetatable({ t, marked }, sentinel_mt)
    end
    return t
  end
  wrapper_names[set_metatable] = { "setmetatable", "setmetatable" }
  G.setmetatable = set_metatable

  -- A script that collects expects the finalizers of what it let go to have run when the collection returns.
  -- Each option with the number of its integer arguments.
  local options = { collect = 0, step = 1, count = 0, stop = 0, restart = 0, isrunning = 0, setpause = 1,
    setstepmul = 1, incremental = 3, generational = 2 }
  local function collect(...)
    local opt = ...
    if opt == nil then opt = "collect" end
    local name = type(opt) == "string" and opt or mathtype(opt) and tostring(opt)
    if not name then bad(1, "string expected, got " .. typename(opt, true)) end
    local numbers = rawget(options, name)
    if numbers == nil then bad(1, format("invalid option '%s'", name)) end
    local n = select("#", ...)
    for i = 2, numbers + 1 do int_arg((select(i, ...)), i, i <= n, 0) end
    if name ~= "collect" and name ~= "step" then return raw_collect(...) end
    local r = raw_collect(...)
    finalize_pending()
    return r
  end
  wrapper_names[collect] = { "collectgarbage", "collectgarbage" }
  G.collectgarbage = collect
end

-- Loops of the library that no hook reaches and that no memory bounds, for a huge count: they run in Lua here,
-- where a time limit can end them, or not at all.
do
  local native_rep, native_move, native_insert, native_remove = string.rep, table.move, table.insert, table.remove
  -- As many steps as the library may take at once: a millisecond or so.
  local quick_steps = raw.quick_work

  replace_library("string", "rep", function(...)
    local s, n, sep = ...
    -- The common call, a text and a count: nothing to convert, and the library is given only what it takes.
    if sep == nil and type(s) == "string" and mathtype(n) == "integer" then
      if n > 0 and #s > 0x7fffffff // n then error("resulting string too large", 2) end
      if #s == 0 then return "" end
      return native_rep(s, n)
    end
    s = text_arg(s, 1, select("#", ...) >= 1)
    n = int_arg(n, 2, select("#", ...) >= 2)
    sep = sep == nil and "" or text_arg(sep, 3, true)
    if n <= 0 then return "" end
    local l = #s + #sep
    -- The library's limit on a result, the largest C int.
    if l > 0x7fffffff // n then error("resulting string too large", 2) end
    -- Nothing to copy, however many times: the library would count to n all the same.
    if l == 0 then return "" end
    return native_rep(s, n, sep)
  end)

  -- What the table functions need of an argument that is not a table: the metamethods of the access.
  local function table_arg(v, i, given, ...)
    if type(v) == "table" then return end
    local mt = debug_getmetatable(v)
    if mt ~= nil then
      local ok = true
      for k = 1, select("#", ...) do
        if rawget(mt, (select(k, ...))) == nil then ok = false end
      end
      if ok then return end
    end
    bad(i, "table expected, got " .. typename(v, given))
  end

  -- The library's error at the script's place, as luaL_error puts it.
  local function fail(message)
    local level = wrapper_frame()
    error(message, level or 2)
  end

  -- A list's length as the library takes it (a table, or a value whose metatable reads, writes and measures), and
  -- whether a __len metamethod gave it: then it may be anything, and the library's shift would go that far in C.
  local function length_of(t, given)
    local mt = debug_getmetatable(t)
    if type(t) ~= "table" and not (mt and rawget(mt, "__index") ~= nil and rawget(mt, "__newindex") ~= nil
        and rawget(mt, "__len") ~= nil) then
      bad(1, "table expected, got " .. typename(t, given))
    end
    local n = #t
    local len = mathtype(n) and tointeger(n) or type(n) == "string" and tointeger(tonumber(n))
    if not len then fail("object length is not an integer") end
    return len, mt ~= nil and rawget(mt, "__len") ~= nil
  end

  -- The common calls, appending to and taking the last of a list without __len, go straight on to the library,
  -- which can raise nothing then; any other is checked here first, and shifts in Lua when __len gave the length.
  replace_library("table", "insert", function(...)
    local n, t, pos, v = select("#", ...), ...
    local mt = debug_getmetatable(t)
    if n == 2 and type(t) == "table" and (mt == nil or rawget(mt, "__len") == nil) then return native_insert(t, pos) end
    local e, measured = length_of(t, n > 0)
    e = e + 1
    if n == 2 then
      t[e] = pos
      return
    end
    if n ~= 3 then fail("wrong number of arguments to 'insert'") end
    pos = int_arg(pos, 2, true)
    if not ult(pos - 1, e) then bad(2, "position out of bounds") end
    if not measured then return native_insert(t, pos, v) end
    for i = e, pos + 1, -1 do t[i] = t[i - 1] end
    t[pos] = v
  end)

  replace_library("table", "remove", function(...)
    local n, t, pos = select("#", ...), ...
    local mt = debug_getmetatable(t)
    if n == 1 and type(t) == "table" and (mt == nil or rawget(mt, "__len") == nil) then return native_remove(t) end
    local size, measured = length_of(t, n > 0)
    if pos == nil then pos = size else pos = int_arg(pos, 2, true) end
    if pos ~= size and not (ult(pos - 1, size) or pos - 1 == size) then bad(2, "position out of bounds") end
    if not measured then return native_remove(t, pos) end
    local r = t[pos]
    while pos < size do
      t[pos] = t[pos + 1]
      pos = pos + 1
    end
    t[pos] = nil
    return r
  end)

  replace_library("table", "move", function(...)
    local a1, f, e, t, a2 = ...
    -- The common call, a short move between plain tables: the library is given only what it takes.
    if mathtype(f) == "integer" and mathtype(e) == "integer" and mathtype(t) == "integer" and f > 0 and e - f < quick_steps
        and t <= maxinteger - (e - f) and type(a1) == "table" and (a2 == nil or type(a2) == "table") then
      return native_move(a1, f, e, t, a2 or a1)
    end
    local n = select("#", ...)
    f, e, t = int_arg(f, 2, n >= 2), int_arg(e, 3, n >= 3), int_arg(t, 4, n >= 4)
    local tt = 5
    if a2 == nil then a2, tt = a1, 1 end
    table_arg(a1, 1, n >= 1, "__index")
    table_arg(a2, tt, true, "__newindex")
    if e < f then return a2 end
    if not (f > 0 or e < maxinteger + f) then bad(3, "too many elements to move") end
    local count = e - f + 1
    if t > maxinteger - count + 1 then bad(4, "destination wrap around") end
    if count <= quick_steps then return native_move(a1, f, e, t, a2) end
    if t > e or t <= f or a1 ~= a2 then
      for i = 0, count - 1 do a2[t + i] = a1[f + i] end
    else
      for i = count - 1, 0, -1 do a2[t + i] = a1[f + i] end
    end
    return a2
  end)
end

-- Pattern searches run in the host, where a time limit can still end them: the library's matcher is C code that
-- no hook interrupts, and some patterns take hours over a long text. The arguments are checked and converted here
-- as the library does it, with its messages; replacement functions and tables are called from Lua.
do
  local raw_find, raw_scan, raw_gsub, raw_weigh = raw.find, raw.scan, raw.gsub, raw.weigh
  local native_find, native_match, native_gmatch, native_gsub = string.find, string.match, string.gmatch, string.gsub
  local sub, byte = string.sub, string.byte
  local quick_work, long_pattern = raw.quick_work, raw.long_pattern

  -- A search the library's own matcher is sure to finish at once is left to it. The host weighs each pattern once
  -- (the longest text it is quick on, or -1 when it could raise an error there); the weights are forgotten all at
  -- once when there are many.
  local weights, weighed = {}, 0
  local function quick(s, p)
    -- A long pattern is never quick (it could nest too deep), and is not worth keeping.
    if raw_weigh == nil or #p >= long_pattern then return false end
    local w = weights[p]
    if w == nil then
      if weighed >= 256 then weights, weighed = {}, 0 end
      w = raw_weigh(p)
      if mathtype(w) ~= "integer" then w = -1 end
      weights[p], weighed = w, weighed + 1
    end
    return #s <= w
  end

  -- For tail calls only: the error then belongs to the script that called the search.
  local function checked(a, ...)
    if a == marker then error((...), 2) end
    return a, ...
  end

  -- The text and the pattern, the first two of the search's arguments, as the library takes them.
  local function texts(...)
    local n, s, p = select("#", ...), ...
    return text_arg(s, 1, n >= 1), text_arg(p, 2, n >= 2)
  end

  replace_library("string", "find", function(...)
    local s, p, init, plain = ...
    if type(s) ~= "string" or type(p) ~= "string" then s, p = texts(...) end
    if init ~= nil and mathtype(init) ~= "integer" then init = int_arg(init, 3, true) end
    if plain then
      if #s * #p <= quick_work then return native_find(s, p, init, plain) end
    elseif quick(s, p) then
      return native_find(s, p, init)
    end
    return checked(raw_find(s, p, init, plain, true))
  end)

  replace_library("string", "match", function(...)
    local s, p, init = ...
    if type(s) ~= "string" or type(p) ~= "string" then s, p = texts(...) end
    if init ~= nil and mathtype(init) ~= "integer" then init = int_arg(init, 3, true) end
    if quick(s, p) then return native_match(s, p, init) end
    return checked(raw_find(s, p, init, false, false))
  end)

  replace_library("string", "gmatch", function(...)
    local s, p, init = ...
    if type(s) ~= "string" or type(p) ~= "string" then s, p = texts(...) end
    if init ~= nil and mathtype(init) ~= "integer" then init = int_arg(init, 3, true) end
    if quick(s, p) then return native_gmatch(s, p, init) end
    init = init or 1
    local length = #s
    local from
    if init > 0 then from = init - 1 elseif init == 0 or init < -length then from = 0 else from = length + init end
    if from > length then from = length + 1 end
    local last = -1
    local function step(q, e, ...)
      if q == nil then return end
      if q == marker then error(e, 2) end
      from, last = e, e
      return ...
    end
    return function() return step(raw_scan(s, p, from, last, false)) end
  end)

  -- One match of a gsub with a function or table: the text before it and its replacement into parts.
  local function replace(s, repl, tr, parts, pos, q, e, ...)
    if q == nil then return nil end
    if q == marker then error(e, 3) end
    if q > pos then parts[#parts + 1] = sub(s, pos + 1, q) end
    local v
    if tr == "function" then v = repl(...) else v = repl[(...)] end
    if not v then
      parts[#parts + 1] = sub(s, q + 1, e)
      return e, false
    end
    local tv = type(v)
    if tv ~= "string" and tv ~= "number" then error("invalid replacement value (a " .. tv .. ")", 3) end
    parts[#parts + 1] = v
    return e, true
  end

  replace_library("string", "gsub", function(...)
    local s, p, repl, max = ...
    if type(s) ~= "string" or type(p) ~= "string" then s, p = texts(...) end
    if max ~= nil and mathtype(max) ~= "integer" then max = int_arg(max, 4, true) end
    local tr = type(repl)
    if tr == "number" then tr, repl = "string", tostring(repl) end
    if tr == "string" then
      -- A replacement's "%" forms can raise errors too, so only one without them is left to the library.
      if quick(s, p) and not native_find(repl, "%", 1, true) then return native_gsub(s, p, repl, max) end
      return checked(raw_gsub(s, p, repl, max))
    end
    if tr ~= "function" and tr ~= "table" then
      bad(3, "string/function/table expected, got " .. typename(repl, select("#", ...) >= 3))
    end
    max = max or #s + 1
    local anchored = byte(p, 1) == 94
    local parts, n, pos, last, changed = {}, 0, 0, -1, false
    while n < max do
      local e, replaced = replace(s, repl, tr, parts, pos, raw_scan(s, p, pos, last, true, tr == "table"))
      if e == nil then break end
      n, pos, last = n + 1, e, e
      changed = changed or replaced
      if anchored then break end
    end
    if not changed then return s, n end
    if pos < #s then parts[#parts + 1] = sub(s, pos + 1) end
    return concat(parts), n
  end)
end

-- The debug library's hook function, for the host to take: registered for the main thread, never to fire.
sethook(watch, "", 0x7fffffff)

return {
  wrap = wrap,
  wrapn = wrapn,
  handler = handler,
  get = get,
  set = set,
  make_instance_mt = make_instance_mt,
  make_class = make_class,
  limited = limited,
  finalize_pending = finalize_pending,
  finalize_all = finalize_all,
  event_mt = event_mt,
}
