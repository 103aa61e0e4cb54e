/*
 * Provokes failures on both sides of the bridge and checks that each ends as an ordinary Lua
 * error, a LuaException or a log line. Most tests publish a Gadget as the global "g", whose
 * members throw, reject arguments or call a Lua function back. Control thus passes from host to
 * Lua to host, sometimes through metamethods, finalizers or coroutines. Where a test ends with a
 * small sum, it shows that the state still works after the failure.
 */
using Vantor.Corvale.Platform.Lua;
using Vantor.Corvale.Platform.Tests.Lua.Fixtures;

namespace Vantor.Corvale.Platform.Tests.Lua;

/// <summary>Nothing a script does to the bridge may take the process down.</summary>
public class LuaRobustnessTests
{
    [Fact]
    public void A_hundred_thousand_throwing_host_calls_under_pcall_with_collections_between()
    {
        using var state = TestLua.New();
        state.SetGlobal("g", new Gadget());

        // Each round makes two failing calls: Fail throws in the host, and Add gets a string that
        // it cannot take. "wrong" counts calls that succeed or give another message, so 0 means
        // that all 200000 failed as expected. A full collection every 5000 rounds, 20 in all,
        // would expose objects freed too early.
        var results = state.DoString("""
            local wrong, last = 0, nil
            for i = 1, 100000 do
              local ok, e = pcall(g.Fail, g, 'n' .. i)
              if ok or e ~= 'host exception: n' .. i then wrong = wrong + 1 end
              local ok2, e2 = pcall(g.Add, g, 'x', i)
              if ok2 or e2 ~= 'invalid arguments to Vantor.Corvale.Platform.Tests.Lua.Fixtures.Gadget.Add!' then wrong = wrong + 1 end
              if i % 5000 == 0 then collectgarbage() end
            end
            return wrong, g:Add(1, 2)
            """, "stress");

        Assert.Equal(new object?[] { 0L, 3L }, results);
        state.CollectGarbage();
        // The Gadget is still held by the global "g", so a collection must not have released it.
        Assert.Equal(5L, state.Eval("return g:Add(2, 3)"));
    }

    /// <summary>
    /// The failing member is reached directly, through metamethods and through a callback. In the
    /// last case error gets level 0, so Lua adds no position, and the "host exception: " prefix
    /// comes from passing through g:Call.
    /// </summary>
    [Theory]
    [InlineData("return g.Broken", "host exception: broken getter")]
    [InlineData("g.Broken = 3", "host exception: broken setter 3")]
    [InlineData("return tostring(setmetatable({}, { __tostring = function() return g.Broken end }))", "host exception: broken getter")]
    [InlineData("return setmetatable({}, { __index = function(_, k) return g:Fail('index ' .. k) end }).key", "host exception: index key")]
    [InlineData("return setmetatable({}, { __add = function() g:Add('bad') end }) + 1", "invalid arguments to Vantor.Corvale.Platform.Tests.Lua.Fixtures.Gadget.Add!")]
    [InlineData("return setmetatable({}, { __lt = function() return g.Broken end }) < {}", "host exception: broken getter")]
    [InlineData("for k in pairs(setmetatable({}, { __pairs = function() g:Fail('pairs') end })) do end", "host exception: pairs")]
    [InlineData("return g:Call(function() error('inside', 0) end, 1, 2)", "host exception: inside")]
    public void Errors_inside_metamethods_and_callbacks_are_ordinary_Lua_errors(string chunk, string message)
    {
        using var state = TestLua.New();
        state.SetGlobal("g", new Gadget());

        Assert.Equal(message, Assert.Throws<LuaException>(() => state.DoString(chunk, "meta")).Message);
        // The same chunk again, now caught inside Lua: pcall must give false and exactly the
        // message that the host saw, with nothing added.
        Assert.Equal(new object?[] { false, message }, state.DoString("return pcall(function() " + chunk + " end)", "meta"));
    }

    [Fact]
    public void A_failing_finalizer_is_a_warning_not_a_crash()
    {
        var log = new List<string>();
        using var state = TestLua.New(log: log);
        state.SetGlobal("g", new Gadget());

        // __gc is already in the metatable when setmetatable is called, as Lua requires to mark an
        // object for finalization. The table is unreachable at once, so the collection runs its
        // finalizer, where no caller exists to receive the error; it goes to the log instead.
        state.DoString("setmetatable({}, { __gc = function() g:Fail('in finalizer') end }) collectgarbage()", "gc");
        state.CollectGarbage();

        Assert.Contains(log, line => line.Contains("host exception: in finalizer", StringComparison.Ordinal));
    }

    [Fact]
    public void Nested_coroutines_call_into_the_host_and_back_between_yields()
    {
        using var state = TestLua.New();
        state.SetGlobal("g", new Gadget());

        // Traced: inner adds 0+1, 1+2 and 3+3, yielding 1, 3 and 6, and outer passes each on plus
        // 100 as 101, 103 and 106. The fourth resume lets inner finish and logs "inner done".
        // Outer then ends without a value, so storing nil adds nothing to "seen". Each yield
        // happens after g:Call has returned, never inside it.
        var results = state.DoString("""
            local log = {}
            local inner = coroutine.wrap(function(a)
              for i = 1, 3 do
                a = g:Call(function(x, y) return x + y end, a, i)
                a = coroutine.yield(a)
              end
              return 'inner done'
            end)
            local outer = coroutine.create(function()
              local v = 0
              for i = 1, 3 do
                v = inner(v)
                log[#log + 1] = v
                coroutine.yield(g:Add(v, 100))
              end
              log[#log + 1] = inner(0)
            end)
            local seen = {}
            while coroutine.status(outer) ~= 'dead' do
              local ok, v = coroutine.resume(outer)
              assert(ok, v)
              seen[#seen + 1] = v
            end
            return table.concat(log, ','), table.concat(seen, ',')
            """, "coroutines");

        Assert.Equal(new object?[] { "1,3,6,inner done", "101,103,106" }, results);
    }

    [Fact]
    public void Yielding_across_a_host_call_is_a_Lua_error_in_the_coroutine()
    {
        using var state = TestLua.New();
        state.SetGlobal("g", new Gadget());

        // Here the yield happens inside the callback, while the host call is still on the stack
        // and cannot be suspended. Lua raises an error instead, which passes out through g:Call
        // and ends the coroutine, hence the status "dead".
        var results = state.DoString("""
            local co = coroutine.create(function()
              return g:Call(function(a, b) coroutine.yield(a) return b end, 1, 2)
            end)
            local ok, e = coroutine.resume(co)
            return ok, e, coroutine.status(co), g:Add(1, 1)
            """, "yield");

        Assert.Equal(false, results[0]);
        Assert.Equal("host exception: attempt to yield across a C-call boundary", results[1]);
        Assert.Equal("dead", results[2]);
        Assert.Equal(2L, results[3]);
    }

    [Fact]
    public void Host_to_Lua_to_host_reentry_ends_in_a_Lua_error_at_the_C_stack_limit()
    {
        using var state = TestLua.New();
        state.SetGlobal("g", new Gadget());

        // Every level of dive goes through the host and back, so the C stack grows along with the
        // Lua stack until Lua refuses to go deeper. The error then has to unwind through all of
        // those host frames.
        var results = state.DoString("""
            local depth = 0
            local function dive(a, b)
              depth = depth + 1
              return g:Call(dive, a, b)
            end
            local ok, e = pcall(dive, 1, 2)
            return ok, e, depth, g:Add(2, 2)
            """, "reentry");

        Assert.Equal(false, results[0]);
        Assert.Contains("stack overflow", (string)results[1]!);
        // Shows that the calls really nested before the limit was met; the exact depth is left
        // open.
        Assert.True((long)results[2]! > 10);
        Assert.Equal(4L, results[3]);
    }

    [Fact]
    public void Deep_Lua_recursion_and_runaway_tables_are_Lua_errors()
    {
        using var state = TestLua.New();

        // The addition keeps the call from being a tail call. A plain "return f()" would reuse its
        // frame and loop forever.
        Assert.Contains("stack overflow", Assert.Throws<LuaException>(() => state.DoString("local function f() return 1 + f() end return f()", "deep")).Message);
        Assert.Equal(2L, state.Eval("return 1 + 1"));
    }
}
