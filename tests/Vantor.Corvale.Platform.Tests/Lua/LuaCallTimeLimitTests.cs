using System.Diagnostics;
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Platform.Tests.Lua;

/// <summary>
/// A state whose every call from the host has a time limit, kept by the watchdog. Each test runs on a thread of its
/// own, which makes and uses its state, so that a call the watchdog misses fails the test instead of hanging the run.
/// </summary>
public class LuaCallTimeLimitTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMilliseconds(200);

    private static void OnOwnThread(Action test)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                test();
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "the call was never ended");
        if (failure is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }
    }

    [Theory]
    [MemberData(nameof(LuaTimeLimitTests.Runaways), MemberType = typeof(LuaTimeLimitTests))]
    public void A_call_that_runs_past_the_limit_ends_in_a_Lua_error_and_leaves_no_hook(string chunk)
    {
        OnOwnThread(() =>
        {
            using var state = TestLua.New(callTimeLimit: Limit);
            var function = state.Compile(chunk, "runaway");

            var error = Assert.Throws<LuaException>(() => function.Call());

            Assert.EndsWith("script ran longer than 200 ms", error.Message);
            // The next call runs without a hook, so at full speed, and is not held to the call that overran.
            Assert.Equal(IntPtr.Zero, LuaNative.lua_gethook(state.MainThread));
            Assert.Equal(2L, state.Eval("local n = 0 for i = 1, 100000 do n = n + 1 end return 2"));
        });
    }

    [Fact]
    public void Each_call_from_the_host_has_its_own_limit()
    {
        OnOwnThread(() =>
        {
            using var state = TestLua.New(callTimeLimit: TimeSpan.FromSeconds(1));
            var clock = Stopwatch.StartNew();
            state.SetGlobal<Func<double>>("wall", () => clock.Elapsed.TotalMilliseconds);
            var busy = state.Compile("local t = wall() while wall() - t < 100 do end return true", "busy");

            // Fifteen calls of a tenth of a second: more than the limit in all, each within it.
            for (var i = 0; i < 15; i++)
            {
                Assert.Equal(new object?[] { true }, busy.Call());
            }
        });
    }

    [Fact]
    public void Lua_called_back_from_the_host_is_held_to_the_outermost_call()
    {
        OnOwnThread(() =>
        {
            using var state = TestLua.New(callTimeLimit: Limit);
            state.SetGlobal<Action>("reenter", () => state.DoString("local n = 0 while true do n = n + 1 end", "inner"));

            var error = Assert.Throws<LuaException>(() => state.DoString("reenter()", "outer"));

            Assert.Contains("script ran longer than 200 ms", error.Message);
            Assert.Equal(3L, state.Eval("return 3"));
        });
    }

    [Fact]
    public void A_time_limited_call_keeps_its_own_limit_and_the_watchdog_holds_after_it()
    {
        OnOwnThread(() =>
        {
            using var state = TestLua.New(callTimeLimit: Limit);
            var runaway = state.Compile("while true do end", "runaway");

            Assert.EndsWith("script ran longer than 50 ms", Assert.Throws<LuaException>(() => runaway.CallWithin(TimeSpan.FromMilliseconds(50))).Message);
            Assert.EndsWith("script ran longer than 200 ms", Assert.Throws<LuaException>(() => runaway.Call()).Message);
        });
    }

    [Fact]
    public void A_coroutine_resumed_by_a_call_that_overran_runs_freely_in_the_next()
    {
        OnOwnThread(() =>
        {
            using var state = TestLua.New(callTimeLimit: Limit);
            state.DoString("ticker = coroutine.wrap(function() local n = 0 while true do n = n + 1 coroutine.yield(n) end end)", "make");

            Assert.Throws<LuaException>(() => state.DoString("ticker() while true do end", "overrun"));

            Assert.Equal(1001L, state.Eval("local n for i = 1, 1000 do n = ticker() end return n"));
        });
    }

    [Theory]
    [InlineData("local found = string.rep('a', 100000):find('.-.-.-b')")]
    [InlineData("local found = slow()")]
    public void The_error_names_the_place_in_the_script_not_the_bridge_s(string line)
    {
        OnOwnThread(() =>
        {
            using var state = TestLua.New(callTimeLimit: Limit);
            state.SetGlobal<Func<bool>>("slow", () => { Thread.Sleep(500); return true; });

            var error = Assert.Throws<LuaException>(() => state.DoString("local x = 1\n" + line + "\nreturn found", "script"));

            Assert.Equal("[string \"script\"]:2: script ran longer than 200 ms", error.Message);
        });
    }

    /// <summary>Finalizers that never end, found in every way a table's finalizer comes to run.</summary>
    public static TheoryData<string> RunawayFinalizers => new()
    {
        // Found by the script's own collection, which runs them before it returns.
        "setmetatable({}, { __gc = function() while true do end end }) collectgarbage()",
        // Found by a collection that the script's allocations start, and run when the call ends.
        "setmetatable({}, { __gc = function() while true do end end }) local t = {} for i = 1, 200000 do t[i] = {} end",
        // A placeholder marks the table, and the loop takes its place afterwards.
        "local mt = { __gc = true } setmetatable({}, mt) mt.__gc = function() while true do end end",
        // The finalizer catches the limit's error.
        "setmetatable({}, { __gc = function() while true do pcall(function() while true do end end) end end })",
        // Each finalizer marks another table, for ever.
        "local mt = {} mt.__gc = function() setmetatable({}, mt) end setmetatable({}, mt) for i = 1, 1e9 do collectgarbage() end",
        // Kept to the end: run as the state closes.
        "keep = setmetatable({}, { __gc = function() while true do end end })",
    };

    [Theory]
    [MemberData(nameof(RunawayFinalizers))]
    public void A_finalizer_that_runs_past_the_limit_is_ended_and_reported(string chunk)
    {
        OnOwnThread(() =>
        {
            var log = new List<string>();
            var state = TestLua.New(log: log, callTimeLimit: Limit);
            try
            {
                state.DoString(chunk, "runaway");
            }
            catch (LuaException e)
            {
                log.Add(e.Message);
            }

            state.CollectGarbage();
            Assert.Equal(2L, state.Eval("return 2"));
            state.Dispose();

            // Lua runs finalizers with hooks off; these ran where the limit reaches them, and say where they were.
            Assert.Contains(log, line => line.Contains("[string \"runaway\"]:1: script ran longer than 200 ms", StringComparison.Ordinal));
        });
    }

    [Fact]
    public void Finalizers_found_as_a_time_limited_call_ends_are_held_to_its_limit()
    {
        OnOwnThread(() =>
        {
            var log = new List<string>();
            using var state = TestLua.New(log: log);
            var script = state.Compile("setmetatable({}, { __gc = function() while true do end end }) local t = {} for i = 1, 200000 do t[i] = {} end return 1", "sent");

            Assert.Equal(new object?[] { 1L }, script.CallWithin(TimeSpan.FromMilliseconds(200)));

            Assert.Contains(log, line => line.StartsWith("Lua warning: error in __gc (", StringComparison.Ordinal) && line.Contains("script ran longer than 200 ms", StringComparison.Ordinal));
        });
    }

    [Fact]
    public void A_limit_must_be_positive() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TestLua.New(callTimeLimit: TimeSpan.Zero));
}
