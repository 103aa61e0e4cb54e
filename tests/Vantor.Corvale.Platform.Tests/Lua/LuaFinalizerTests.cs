/*
 * Compares the platform's Lua state with a bare KeraLua state by giving both the same script text
 * and asserting equal outcomes. Most cases pass through one wrapper chunk that turns results and
 * errors alike into a single string, so the expected text is computed on the spot instead of being
 * written out. Order at shutdown is checked by recording calls from each finalizer on both sides.
 * The last test has no bare state beside it: it pins the exact warnings that failing finalizers
 * leave in a log.
 */
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Platform.Tests.Lua;

/// <summary>
/// Scripts' finalizers run in calls of their own, where the limits reach them; what a script sees of them is what
/// Lua itself shows, checked against a state of the library alone.
/// </summary>
public class LuaFinalizerTests
{
    /// <summary>
    /// No row carries an expected value; the bare library supplies it when the test runs. The
    /// finalizer rows turn on Lua marking an object when setmetatable finds a __gc field. With
    /// `__gc = true` present, a function stored later is called and logs 'a'; with an empty
    /// metatable, a function added later is not, so n stays 0. Three objects made in the order a,
    /// b, c are finalized as 'c,b,a'.
    /// </summary>
    public static TheoryData<string> Chunks => new()
    {
        // Arguments as the library takes them, and its errors.
        "setmetatable()",
        "setmetatable(1, {})",
        "setmetatable({}, 1)",
        "setmetatable({})",
        "return select('#', setmetatable({}, nil)), select('#', setmetatable({}, { __gc = print }))",
        "setmetatable(setmetatable({}, { __metatable = 'locked' }), {})",
        "setmetatable(setmetatable({}, { __metatable = 'locked' }), { __gc = print })",
        "return getmetatable(setmetatable({}, { __metatable = 'locked', __gc = print }))",
        "local f = function() end local t = setmetatable({}, { __gc = f }) return getmetatable(t).__gc == f, rawget(getmetatable(t), '__gc') == f",
        "collectgarbage('bogus')",
        "collectgarbage(1.5)",
        "collectgarbage({})",
        "collectgarbage('step', 'x')",
        "collectgarbage('incremental', 1, 2, 'x')",
        "collectgarbage('generational', 1.5)",
        "return collectgarbage(), collectgarbage(nil), collectgarbage('collect', 'anything'), type(collectgarbage('step'))",
        "return math.type(collectgarbage('count')), collectgarbage('setpause', 200), collectgarbage('setpause', '200')",
        "collectgarbage('stop') local r = collectgarbage('isrunning') collectgarbage('restart') return r, collectgarbage('isrunning')",
        // When finalizers run, with what, and in which order.
        "local log = {} setmetatable({ 'a' }, { __gc = function(o) log[#log + 1] = o[1] end }) collectgarbage() return table.concat(log, ',')",
        "local log = {} local mt = { __gc = function(o) log[#log + 1] = o[1] end } for _, n in ipairs({ 'a', 'b', 'c' }) do setmetatable({ n }, mt) end collectgarbage() return table.concat(log, ',')",
        "local log, saved = {}, nil local mt = { __gc = function(o) log[#log + 1] = o[1] saved = o end } setmetatable({ 'a' }, mt) collectgarbage() local o = saved saved = nil collectgarbage() setmetatable(o, mt) o = nil collectgarbage() collectgarbage() return table.concat(log, ',') .. ' ' .. tostring(saved and saved[1])",
        "local log = {} local mt = { __gc = true } setmetatable({ 'a' }, mt) mt.__gc = function(o) log[#log + 1] = o[1] end collectgarbage() return table.concat(log, ',')",
        "local n = 0 local mt = {} setmetatable({}, mt) mt.__gc = function() n = n + 1 end collectgarbage() return n",
        "local n = 0 local mt = { __gc = function() n = n + 1 end } setmetatable({}, mt) mt.__gc = nil collectgarbage() return n",
        "local n = 0 local t = setmetatable({}, { __gc = function() n = n + 1 end }) setmetatable(t, {}) t = nil collectgarbage() return n",
        "local log = {} local t = setmetatable({}, { __gc = function() log[#log + 1] = 'first' end }) setmetatable(t, { __gc = function() log[#log + 1] = 'second' end }) t = nil collectgarbage() return table.concat(log, ',')",
        "local log = {} setmetatable({}, { __gc = function() log[#log + 1] = 'after' end }) setmetatable({}, { __gc = function() error('boom') end }) collectgarbage() return table.concat(log, ',')",
        "local log = {} local weak = setmetatable({}, { __mode = 'k' }) local t = setmetatable({}, { __gc = function(o) log[#log + 1] = tostring(weak[o]) end }) weak[t] = 'entry' t = nil collectgarbage() return table.concat(log, ',')",
        "local log = {} local weak = setmetatable({}, { __mode = 'v' }) local t = setmetatable({}, { __gc = function(o) log[#log + 1] = tostring(weak[1] == o) end }) weak[1] = t t = nil collectgarbage() return table.concat(log, ',')",
        "local n = 0 do local x <close> = setmetatable({}, { __close = function() n = n + 1 end, __gc = function() n = n + 10 end }) end collectgarbage() return n",
    };

    /// <summary>Runs one chunk and gives what it returned or raised as one text.</summary>
    private const string Runner = """
        local chunk = ...
        local r = table.pack(pcall(load(chunk, "=case")))
        for i = 1, r.n do r[i] = tostring(r[i]) end
        return table.concat(r, " ", 1, r.n)
        """;

    /// <summary>
    /// Any difference in a return value, an error text or the order of finalizers shows up as two
    /// unequal strings. A new row needs output that is the same on each run: a table's address in
    /// the text would differ between the two states.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chunks))]
    public void Finalizers_and_the_functions_that_reach_them_behave_as_in_the_library(string chunk)
    {
        // This state is built straight from the library with its standard functions open, so
        // nothing of the platform's own code influences the expected text.
        using var native = new KeraLua.Lua(openLibs: true);
        // The runner is loaded first and left on the stack; the chunk pushed next becomes its one
        // argument, read there through `...`.
        Assert.Equal(KeraLua.LuaStatus.OK, native.LoadString(Runner, "runner"));
        native.PushString(chunk);
        // One argument and one result. An error in the chunk is caught by the runner's own pcall
        // and comes back as text starting with "false", so OK is right even for rows such as
        // `setmetatable()`.
        Assert.Equal(KeraLua.LuaStatus.OK, native.PCall(1, 1, 0));
        var expected = native.ToString(-1);
        using var state = TestLua.New();

        // The runner hands back one concatenated string, hence the first result is the whole
        // outcome.
        Assert.Equal(expected, state.Compile(Runner, "runner").Call(chunk)[0]);
    }

    /// <summary>
    /// Finalizers run in the reverse of the order in which objects were marked, whether or not a
    /// global still holds them. The marks are set as a, b, dropped, c, which gives c, dropped, b, a
    /// at close.
    /// </summary>
    [Fact]
    public void Closing_the_state_runs_the_finalizers_left_the_newest_first_as_the_library_does()
    {
        const string Chunk = """
            local mt = { __gc = function(o) record(o[1]) end }
            keep = { setmetatable({ 'a' }, mt), setmetatable({ 'b' }, mt) }
            setmetatable({ 'dropped' }, mt)
            setmetatable({ 'c' }, mt).self = keep
            """;
        var expected = new List<string>();
        // Held in a local because the native state keeps just a function pointer, which does not
        // stop the garbage collector from taking the delegate.
        KeraLua.LuaFunction record = p =>
        {
            expected.Add(KeraLua.Lua.FromIntPtr(p).ToString(1));
            return 0;
        };
        // The closing brace of this block closes the native state, and that is when `expected` is
        // filled; it must come before the comparison and before the delegate is let go.
        using (var native = new KeraLua.Lua(openLibs: true))
        {
            native.Register("record", record);
            Assert.Equal(KeraLua.LuaStatus.OK, native.LoadString(Chunk, "chunk"));
            Assert.Equal(KeraLua.LuaStatus.OK, native.PCall(0, 0, 0));
        }

        // Keeps the delegate reachable past the close above, during which the finalizers still
        // call into it.
        GC.KeepAlive(record);
        var actual = new List<string>();
        // Not a `using` declaration, since the test has to look at the list both before and after
        // the state is disposed.
        var state = TestLua.New();
        state.SetGlobal<Action<string>>("record", actual.Add);
        state.DoString(Chunk, "chunk");
        // Shows that no finalizer ran early, so the entries compared below come from Dispose
        // alone.
        Assert.Empty(actual);

        state.Dispose();

        // Checking the library's order against a literal keeps the next assertion from passing on
        // two empty lists.
        Assert.Equal(["c", "dropped", "b", "a"], expected);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_failing_finalizer_is_the_library_s_warning_and_the_others_still_run()
    {
        var log = new List<string>();
        using var state = TestLua.New(log: log);

        state.DoString("""
            ran = 0
            setmetatable({}, { __gc = function() ran = ran + 1 end })
            setmetatable({}, { __gc = function() error('boom') end })
            setmetatable({}, { __gc = function() error({}) end })
            """, "gc");
        // All three tables are unreachable already, so this one collection is enough to run their
        // finalizers.
        state.CollectGarbage();

        Assert.Equal(["Lua warning: error in __gc (error object is not a string)", "Lua warning: error in __gc ([string \"gc\"]:3: boom)"], log);
        // The counting finalizer was set first and so runs last, after both failures; 1 proves
        // that neither stopped the queue.
        Assert.Equal(1L, state.Eval("return ran"));
    }
}
