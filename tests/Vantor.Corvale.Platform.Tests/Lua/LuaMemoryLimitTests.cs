/*
 * Runs scripts against a state capped at 32 MB and checks that running out ends in a Lua error
 * after which the state still works. Both ways out are covered: an exception in the host, whose
 * message names the limit, and a plain error that a script can catch. Two more tests look at the
 * accounting itself: values pushed by host code may pass the limit, and the byte count has to
 * agree with Lua's own.
 */
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Platform.Tests.Lua;

/// <summary>A state whose Lua memory is held to a limit: scripts that would take more end in an error, the process goes on.</summary>
public class LuaMemoryLimitTests
{
    /// <summary>
    /// In bytes: 32 * 1048576 = 33554432.
    /// </summary>
    private const long Limit = 32 << 20;

    /// <summary>
    /// Each row reaches the limit by another kind of allocation: many small tables, growing
    /// strings, one single request of 256 MB, a large array, coroutines, compiled chunks and the
    /// call stack. In the last row the `+ 1` after the call prevents a tail call, so each level
    /// keeps its frame.
    /// </summary>
    public static TheoryData<string> Hoarders => new()
    {
        "local t = {} while true do t[#t + 1] = {} end",
        "local t, i = {}, 0 while true do i = i + 1 t[i] = string.rep('x', 100000) .. i end",
        "local s = 'x' while true do s = s .. s end",
        "return #string.rep('x', 1 << 28)",
        "local t = {} for i = 1, 1 << 30 do t[i] = i end",
        "local t = {} while true do t[#t + 1] = coroutine.create(function() end) end",
        "local t = {} while true do t[#t + 1] = assert(load('return ' .. #t)) end",
        "local function deeper(n) return deeper(n + 1) + 1 end return deeper(1)",
    };

    [Theory]
    [MemberData(nameof(Hoarders))]
    public void A_script_that_takes_more_than_the_limit_ends_in_an_error_and_leaves_the_state_usable(string chunk)
    {
        using var state = TestLua.New(memoryLimit: Limit);
        // Compiled outside the assertion, so the exception must come from running the chunk.
        var function = state.Compile(chunk, "hoarder");

        var error = Assert.Throws<LuaException>(() => function.Call());

        Assert.Contains("not enough memory", error.Message);
        state.CollectGarbage();
        // The hoard was reachable just from the failed call, so a collection must bring use below
        // 8 MB; the lower bound of 1 rules out a count that was reset to zero.
        Assert.InRange(state.Memory!.InUse, 1, Limit / 4);
        // Ten doublings give 2^10 = 1024 characters, small new allocations that must succeed
        // again.
        Assert.Equal(1024L, state.Eval("local s = 'x' for i = 1, 10 do s = s .. s end return #s"));
    }

    /// <summary>
    /// The figure in brackets is added for the host; a script catching the same error sees the bare
    /// text, as the next test shows.
    /// </summary>
    [Fact]
    public void The_error_a_call_from_the_host_ends_in_names_the_limit() =>
        Assert.Equal("not enough memory (scripts may use 32 MB)", Assert.Throws<LuaException>(() => TestLua.New(memoryLimit: Limit).DoString("local s = 'x' while true do s = s .. s end", "hoarder")).Message);

    [Fact]
    public void A_script_may_catch_the_error_and_go_on()
    {
        using var state = TestLua.New(memoryLimit: Limit);

        // The allocation after the pcall proves that the same chunk can go on, without help from
        // the host.
        var results = state.DoString("local ok, e = pcall(function() local s = 'x' while true do s = s .. s end end) return ok, e, #string.rep('y', 1000)", "catcher");

        Assert.Equal(new object?[] { false, "not enough memory", 1000L }, results);
    }

    [Fact]
    public void What_host_code_pushes_is_never_refused_and_the_script_fails_after_it()
    {
        using var state = TestLua.New(memoryLimit: Limit);
        // A host result past the limit: refusing it would raise the error across the host call's own frame.
        state.SetGlobal<Func<string>>("big", () => new string('x', (int)Limit + (1 << 20)));
        // Runs a script inside a host call inside a script, so the inner failure has to pass
        // through a host frame before it reaches the outer caller.
        state.SetGlobal<Action>("reenter", () => state.DoString("local s = 'x' while true do s = s .. s end", "inner"));

        // The 33 MB string is accepted and usable although it exceeds the limit by itself.
        Assert.Equal(Limit + (1 << 20), state.Eval("return #big()"));
        // The concatenation is the script's own request, and this is where the limit takes effect.
        Assert.Contains("not enough memory", Assert.Throws<LuaException>(() => state.DoString("local s = big() return #(s .. s)", "grow")).Message);
        Assert.Contains("not enough memory", Assert.Throws<LuaException>(() => state.DoString("reenter()", "outer")).Message);
        Assert.Equal(3L, state.Eval("return 3"));
    }

    [Fact]
    public void The_count_follows_what_Lua_has_in_use()
    {
        using var state = TestLua.New(memoryLimit: Limit);
        // Tables, strings and closures grown, shrunk and collected: a count that drifts would refuse too soon or too late.
        state.DoString("""
            keep = {}
            for round = 1, 20 do
                local t = {}
                for i = 1, 2000 do t[i] = { i, tostring(i) .. round, function() return i end } end
                keep[round % 3] = t
            end
            keep[1] = nil
            collectgarbage()
            """, "churn");

        // Lua reports kilobytes, with a fraction, so the factor turns them into bytes.
        var counted = (double)state.Eval("return collectgarbage('count') * 1024")!;

        // The two figures are read at different moments and small allocations fall between them,
        // hence a margin of 1024 bytes either way.
        Assert.InRange(state.Memory!.InUse, (long)counted - 1024, (long)counted + 1024);
    }

    /// <summary>
    /// Zero is refused when the state is created; it does not mean "no limit".
    /// </summary>
    [Fact]
    public void A_limit_must_be_positive() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TestLua.New(memoryLimit: 0));
}
