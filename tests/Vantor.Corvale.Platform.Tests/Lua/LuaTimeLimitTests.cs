/*
 * Holds Lua scripts to the time limit that CallWithin takes. The Runaways theory feeds in chunks
 * that loop in Lua code, in coroutines, in error handlers or inside library calls, and expects a
 * LuaException with a fixed message. The other tests cover the edges of the limit: a huge repeat
 * that must finish at once, a coroutine made before the limit was set, and scripts that end in
 * time and keep their own results and errors. A test builds its own state through TestLua.New, so
 * a stopped script can't disturb the next test.
 */
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Platform.Tests.Lua;

public class LuaTimeLimitTests
{
    /// <summary>Scripts that never end on their own, each in another way of looping or of catching the error.</summary>
    public static TheoryData<string> Runaways => new()
    {
        "while true do end",
        "while true do pcall(function() while true do end end) end",
        "local function f() return f() end f()",
        "local co = coroutine.wrap(function() while true do end end) co()",
        "local co = coroutine.create(function() while true do end end) assert(coroutine.resume(co))",
        "local outer = coroutine.wrap(function() coroutine.wrap(function() while true do end end)() end) outer()",
        "local co = coroutine.wrap(function() while true do coroutine.yield() end end) while true do co() end",
        "xpcall(function() while true do end end, function() while true do end end) while true do end",
        "local t = setmetatable({}, { __index = function(t, k) while true do end end }) return t.x",
        // Searches that would take hours, inside the string library where no hook reaches.
        "return string.find(string.rep('a', 100000), '.-.-.-b')",
        "return ('a'):rep(40):match(('a*'):rep(40) .. 'b')",
        "for _ in string.gmatch(string.rep('a', 100000), '.-.-.-b') do end",
        "return string.gsub(string.rep('a', 100000), '.-.-.-b', '')",
        "return string.gsub(string.rep('a', 100000), '.-.-.-b', function() end)",
        "while true do pcall(string.find, string.rep('a', 100000), '.-.-.-b') end",
        "return string.find(string.rep('a', 100000), '[' .. string.rep('b', 1000000) .. 'a]-[' .. string.rep('c', 1000000) .. ']')",
        // Library loops that no memory bounds: a huge move of nothing, and shifts as far as a __len says.
        "table.move({}, 1, 1 << 40, 2)",
        "table.insert(setmetatable({}, { __len = function() return math.maxinteger - 1 end }), 1, 'x')",
        "table.remove(setmetatable({}, { __len = function() return math.maxinteger end }), 1)",
        // Library loops that call metamethods written in C, and so run no Lua instruction for a count hook.
        "table.insert(setmetatable({}, { __index = rawlen, __newindex = rawequal, __len = function() return 1 << 40 end }), 1, 2)",
        "table.concat(setmetatable({}, { __index = table.concat }), '', 1, math.maxinteger)",
        "table.sort(setmetatable({}, { __len = function() return (1 << 31) - 2 end, __index = rawlen, __newindex = rawequal }))",
    };

    [Theory]
    [MemberData(nameof(Runaways))]
    public void A_script_that_runs_past_its_limit_ends_in_a_Lua_error(string chunk)
    {
        using var state = TestLua.New();
        var function = state.Compile(chunk, "runaway");

        // Some chunks catch errors with pcall or xpcall and loop on, so the test passes only if
        // the limit gets through such handlers and ends the outer call.
        var error = Assert.Throws<LuaException>(() => function.CallWithin(TimeSpan.FromMilliseconds(50)));

        // Only the end is compared, so a script position in front of the message does no harm.
        Assert.EndsWith("script ran longer than 50 ms", error.Message);
        // The same state must still work after the stop: 100,000 rounds run without CallWithin,
        // and a limit left in force could cut them short.
        Assert.Equal(2L, state.Eval("local n = 0 for i = 1, 100000 do n = n + 1 end return 2"));
    }

    [Fact]
    public void Repeating_nothing_a_huge_number_of_times_is_nothing_at_once()
    {
        using var state = TestLua.New();

        // A loop over 1 << 40 empty copies would overrun the five seconds, so the count must not
        // drive the work. The second call also passes an empty separator.
        Assert.Equal(new object?[] { "", "" }, state.Compile("return string.rep('', 1 << 40), string.rep('', math.maxinteger, '')", "rep").CallWithin(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void A_coroutine_made_before_the_limit_is_held_to_it_when_resumed_under_it()
    {
        using var state = TestLua.New();
        // The coroutine is made by a plain DoString with no limit in force, and is kept in a
        // global so that the next chunk can find it.
        state.DoString("spinner = coroutine.create(function() while true do end end)", "before");
        var resume = state.Compile("return coroutine.resume(spinner)", "resume");

        var results = resume.CallWithin(TimeSpan.FromMilliseconds(50));

        // coroutine.resume catches the error inside the coroutine and returns false with the
        // message, so CallWithin returns normally here instead of throwing.
        Assert.Equal(new object?[] { false, "script ran longer than 50 ms" }, results);
        Assert.Equal(true, state.Eval("return (coroutine.wrap(function() return true end))()"));
    }

    [Fact]
    public void A_script_within_its_limit_returns_its_results_and_errors_as_they_are()
    {
        using var state = TestLua.New();

        // The arguments after the limit reach the chunk as its varargs: the int 2 plus 1 comes
        // back as the long 3.
        Assert.Equal(new object?[] { 3L, "x" }, state.Compile("local a, b = ... return a + 1, b", "ok").CallWithin(TimeSpan.FromSeconds(5), 2, "x"));
        // Level 0 makes Lua's error add no position, so the message can be compared whole.
        Assert.Equal("own", Assert.Throws<LuaException>(() => state.Compile("error('own', 0)", "err").CallWithin(TimeSpan.FromSeconds(5))).Message);
    }
}
