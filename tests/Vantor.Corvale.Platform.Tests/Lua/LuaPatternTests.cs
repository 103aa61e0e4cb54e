/*
 * Runs the same Lua source in the bridge and in a plain KeraLua state and requires equal text from
 * both. The random route builds a text, a pattern and a start position, then compares what Native
 * returns with what the bridge's compiled probe returns. The other route hands hand-written
 * expressions to Check, which runs each through Runner in two new states. Both routes format
 * results with the Lua function in Show, so number kinds, value counts and error messages are
 * compared as well as values. Each route runs with hostPatternSearchesOnly off and on.
 */
using System.Text;
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Platform.Tests.Lua;

/// <summary>
/// The string library's pattern searches, which the bridge runs in the host so that a time limit can end them: the
/// same results and errors as the library's own, found by running seeded random searches in a plain Lua state too.
/// </summary>
public class LuaPatternTests
{
    /// <summary>Defines show: the results of a protected call as one text, each value with its type.</summary>
    private const string Show = """
        local function show(ok, ...)
          local out = { ok and "ok" or "error" }
          for i = 1, select("#", ...) do
            local v = select(i, ...)
            out[#out + 1] = math.type(v) or type(v) == "string" and ("'" .. v .. "'") or tostring(v)
          end
          return table.concat(out, " ")
        end
        """ + "\n";

    /// <summary>Runs every search form on one text and pattern and gives all results (or errors) as one text.</summary>
    private const string Probe = Show + """
        local function odd(...)
          if select("#", ...) % 2 == 0 then return false end
          return "<" .. table.concat({ ... }, ",") .. ">"
        end
        local names = setmetatable({ a = "A", ["()"] = 7 }, { __index = function(_, k) if k == "b" then return "B" end end })
        local function gather(s, p, init)
          local out = {}
          for a, b in string.gmatch(s, p, init) do
            out[#out + 1] = tostring(a) .. "/" .. tostring(b)
            if #out > 40 then break end
          end
          return table.concat(out, ";")
        end
        return function(s, p, init)
          return table.concat({
            show(pcall(string.find, s, p, init)),
            show(pcall(string.find, s, p, init, true)),
            show(pcall(string.match, s, p, init)),
            show(pcall(gather, s, p, init)),
            show(pcall(string.gsub, s, p, "[%0]")),
            show(pcall(string.gsub, s, p, "%1-%%", 2)),
            show(pcall(string.gsub, s, p, odd)),
            show(pcall(string.gsub, s, p, names, 3)),
            show(pcall(function() return (function(...) return ... end)(s:find(p, init)) end)),
          }, "\n")
        end
        """;

    /// <summary>
    /// Pieces that RandomPattern strings together blindly. Brackets are separate pieces, so a
    /// pattern may leave a capture open or close one that was never opened, and %1 or %2 may name a
    /// capture that does not exist; both sides must then raise the same error. "\0" is a C# escape,
    /// so it puts a real NUL character into the pattern.
    /// </summary>
    private static readonly string[] Items =
    [
        "a", "b", "x", ".", "%a", "%d", "%s", "%w", "%p", "%A", "%S", "%.", "%%", "[ab]", "[^a]", "[a-c]", "[%a_]", "[]]", "[^%s]",
        "(", ")", "()", "%b()", "%f[%w]", "%f[%W]", "%1", "%2", "\0", "[%z]", "-", "$",
    ];

    /// <summary>
    /// Three of the seven entries are empty, so 3 in 7 pieces get no quantifier. After a piece that
    /// takes none, such as "(" or "%1", the sign is matched as a plain character.
    /// </summary>
    private static readonly string[] Quantifiers = ["", "", "", "*", "+", "-", "?"];

    /// <summary>
    /// Endings that usually make a pattern malformed, for comparing error messages. Not each one
    /// does so every time: ")" is valid when a capture is still open, and "%" followed by the
    /// optional "$" becomes an escaped dollar sign.
    /// </summary>
    private static readonly string[] Broken = ["%", "[a", "[", "(()", "%b", "%bx", "%f", "%fa", ")", "%9", "[%"];

    /// <summary>
    /// Characters chosen to meet the pieces in Items, with "a" listed twice so that repeats are
    /// common. All are ASCII, so one character is one UTF-8 byte and the positions Lua reports are
    /// the same as character positions.
    /// </summary>
    private const string Letters = "aab()x. %\0\n1_]";

    /// <summary>
    /// Gives 0 to 12 characters, since the upper bound of Next is exclusive; the empty text is a
    /// wanted case.
    /// </summary>
    private static string RandomText(Random random)
    {
        var builder = new StringBuilder();
        for (int i = 0, n = random.Next(13); i < n; i++)
        {
            builder.Append(Letters[random.Next(Letters.Length)]);
        }

        return builder.ToString();
    }

    /// <summary>
    /// Joins an optional "^", 0 to 5 pieces each with a quantifier, an optional broken ending and
    /// an optional "$". For example "^", then "%a" with "+", then "$" gives "^%a+$". The order of
    /// the draws matters: adding, removing or moving one changes every later case of the seeded
    /// run.
    /// </summary>
    private static string RandomPattern(Random random)
    {
        var builder = new StringBuilder(random.Next(5) == 0 ? "^" : "");
        for (int i = 0, n = random.Next(6); i < n; i++)
        {
            builder.Append(Items[random.Next(Items.Length)]).Append(Quantifiers[random.Next(Quantifiers.Length)]);
        }

        if (random.Next(8) == 0)
        {
            builder.Append(Broken[random.Next(Broken.Length)]);
        }

        if (random.Next(5) == 0)
        {
            builder.Append('$');
        }

        return builder.ToString();
    }

    /// <summary>
    /// Calls the probe function in the plain state. It expects that function on top of the stack
    /// and leaves it there, so it can be called again and again without the stack growing.
    /// </summary>
    private static string Native(KeraLua.Lua lua, string s, string p, long init)
    {
        // PCall removes the function it calls, so a copy is called and the probe itself stays for
        // the next search.
        lua.PushCopy(-1);
        // Buffers are pushed with their length, so a NUL inside the text or pattern does not cut
        // it short.
        lua.PushBuffer(Encoding.UTF8.GetBytes(s));
        lua.PushBuffer(Encoding.UTF8.GetBytes(p));
        lua.PushInteger(init);
        // The probe wraps every search in its own pcall and turns errors into text, so a failed
        // status here means the probe broke, not that a pattern was refused.
        Assert.Equal(KeraLua.LuaStatus.OK, lua.PCall(3, 1, 0));
        var text = Encoding.UTF8.GetString(lua.ToBuffer(-1));
        // Drops the result text, which leaves the probe function on top again.
        lua.Pop(1);
        return text;
    }

    /// <summary>Short searches are left to the library's matcher once the pattern is weighed; the host's matcher can be made to do all.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Seeded_random_searches_give_what_the_library_gives(bool hostOnly)
    {
        using var native = new KeraLua.Lua(openLibs: true);
        // Loading pushes the chunk, and running it with no arguments leaves its one result, the
        // probe function, on top of the stack where Native looks for it.
        Assert.Equal(KeraLua.LuaStatus.OK, native.LoadString(Probe, "probe"));
        Assert.Equal(KeraLua.LuaStatus.OK, native.PCall(0, 1, 0));
        using var state = TestLua.New(hostPatternSearchesOnly: hostOnly);
        // The same source is compiled in the bridge, so any difference in the output comes from
        // the functions it calls.
        var probe = (LuaFunction)state.Compile(Probe, "probe").Call()[0]!;

        // The fixed seed gives both values of hostOnly the same 20000 cases and lets a failure be
        // repeated.
        var random = new Random(20261230);
        // Start positions, with 1 weighted to 3 in 10. Texts have at most 12 characters, so 20
        // lies past the end and -20 before the start of each one. Negative values count from the
        // end: -3 in "aab" is position 1.
        long[] starts = [1, 1, 1, 2, 0, -1, -3, 5, 20, -20];
        for (var i = 0; i < 20000; i++)
        {
            var s = RandomText(random);
            var p = RandomPattern(random);
            var init = starts[random.Next(starts.Length)];

            var expected = Native(native, s, p, init);
            var actual = (string)probe.Call(s, p, init)[0]!;

            // The message holds all three inputs, so a failing case can be tried alone without
            // running the whole sequence.
            Assert.True(expected == actual, $"text {Quote(s)}, pattern {Quote(p)}, init {init}:\nlibrary:\n{Quote(expected)}\nbridge:\n{Quote(actual)}");
        }
    }

    /// <summary>
    /// Makes NUL visible as \0 in failure messages; other control characters, such as the line
    /// break, are left as they are.
    /// </summary>
    private static string Quote(string text) => "\"" + text.Replace("\0", "\\0") + "\"";

    /// <summary>Calls whose arguments the library refuses or converts, searches past its limits, and the other replaced functions.</summary>
    public static TheoryData<string> ArgumentCases => new()
    {
        "string.find()",
        "string.find('a')",
        "string.find(nil, 'a')",
        "string.find({}, 'a')",
        "string.find('a', 'a', 'x')",
        "string.find('a', 'a', 1.5)",
        "string.find('a', 'a', {})",
        "('a'):find({})",
        "string.match(12.5, '%d+', '2')",
        "string.find(123, 2, 2.0)",
        "string.gmatch(true, 'a')",
        "string.gsub('a', 'a')",
        "string.gsub('a', 'a', true)",
        "string.gsub('a', 'a', 'b', 'x')",
        "string.gsub('abc', '%w', '%2')",
        "string.gsub('abc', '%w', '%')",
        "string.gsub('abc', '%w', function() return {} end)",
        "string.gsub('abc', '(%w)', '%1', 1.0)",
        "string.gsub(1234, 3, 9)",
        "string.gsub(1234, 3, 9.5)",
        "('x'):rep(3):gsub('', '-')",
        "string.gsub('hello world', '(o)', { o = 0 })",
        "string.gsub('abc', '()', '%1')",
        "string.gsub('abc', '^', '>')",
        "string.gsub('abc', '$', '<', 0)",
        "string.find('a', '(')",
        "string.find(string.rep('(', 40) .. 'a' .. string.rep(')', 40), string.rep('(', 33) .. 'a')",
        "string.find(string.rep('a', 300), string.rep('a?', 300))",
        "string.rep('ab', 3, ',')",
        "string.rep('ab', 0)",
        "string.rep('', 5)",
        "string.rep(7, 2.0, 1)",
        "string.rep('x')",
        "string.rep({}, 2)",
        "string.rep('x', 2, {})",
        "string.rep('x', math.maxinteger)",
        "string.rep('', math.maxinteger, 'ab')",
        "('x'):rep('y')",
        "table.concat(table.move({ 1, 2, 3, 4, 5 }, 2, 4, 1), ',')",
        "table.concat(table.move({ 1, 2, 3, 4, 5 }, 1, 3, 3), ',')",
        "table.concat(table.move({ 1, 2, 3 }, 1, 3, 2, {}), ',')",
        "table.move({}, 3, 1, 1) ~= nil",
        "table.move({}, 1, math.maxinteger, 2)",
        "table.move({}, -1, math.maxinteger, 1)",
        "table.move(nil, 1, 2, 1)",
        "table.move({}, 1, 2)",
        "table.move({}, 1, 2, 1, 5)",
        "table.move({}, 1.5, 2, 1)",
        "table.move(setmetatable({}, { __index = function(_, k) return k * 10 end }), 1, 3, 1, {})[3]",
        "table.concat((function() local t = { 1, 2, 3 } table.insert(t, 4) table.insert(t, 1, 0) table.insert(t, '3', 'x') return t end)(), ',')",
        "select('#', table.insert({}, 1)), select('#', table.insert({}, 1, 2)), select('#', table.remove({})), select('#', table.remove({ 1 }, 1))",
        "table.insert({})",
        "table.insert({}, 1, 2, 3)",
        "table.insert(nil, 1)",
        "table.insert('abc', 1)",
        "table.insert({}, 'x', 1)",
        "table.insert({}, 1.5, 1)",
        "table.insert({}, 3, 1)",
        "table.insert({}, 0, 1)",
        "table.remove()",
        "table.remove({ 1, 2, 3 }, 5)",
        "table.remove({ 1, 2, 3 }, 4)",
        "table.remove({ 1, 2, 3 }, 0)",
        "table.remove({}, 0)",
        "table.remove({ 1, 2, 3 }, '1')",
        "table.remove({ 1, 2, 3 }, nil)",
        "table.remove({ 1, 2, 3 }, {})",
        "table.concat((function() local t = setmetatable({ 1, 2, 3 }, { __len = function() return 5 end }) table.insert(t, 2, 'x') return { t[1], t[2], t[3], t[6], tostring(t[7]) } end)(), ',')",
        "table.concat((function() local t = setmetatable({ 1, 2, 3 }, { __len = function() return 3 end }) local r = table.remove(t, 1) return { r, t[1], t[2], tostring(t[3]) } end)(), ',')",
        "table.remove(setmetatable({ 1, 2, 3 }, { __len = function() return 2 end }))",
        "table.remove(setmetatable({ 1, 2, 3 }, { __len = function() return 2 end }), 4)",
        "table.insert(setmetatable({}, { __len = function() return 'x' end }), 1)",
        "table.insert(setmetatable({}, { __len = function() return 2.5 end }), 1)",
        "(function() local t = setmetatable({}, { __len = function() return '2' end }) table.insert(t, 'v') return t[3] end)()",
        "(function() local t = setmetatable({}, { __len = function() return 2.0 end }) table.insert(t, 1, 'v') return t[1] end)()",
        "(function() local log = {} local t = setmetatable({}, { __len = function() return 2 end, __newindex = function(_, k, v) log[#log + 1] = k end }) table.insert(t, 1, 'v') return table.concat(log, ',') end)()",
    };

    /// <summary>Runs one chunk and gives what it returned or raised as one text.</summary>
    private const string Runner = Show + """
        local chunk = ...
        return show(pcall(load("return (function(...) return ... end)(" .. chunk .. ")", "case")))
        """;

    /// <summary>
    /// Runner puts each case inside a call's brackets, so a case must be an expression list; commas
    /// give several results, which lets select('#', ...) check how many values a function returns.
    /// A case should not return a table, because its text holds an address that differs between
    /// states. That is why one table.move case compares its result with nil.
    /// </summary>
    [Theory]
    [MemberData(nameof(ArgumentCases))]
    public void Odd_arguments_and_limits_end_as_they_do_in_the_library(string chunk)
    {
        // Runs the case with the bridge's usual choice of matcher and again with the host's
        // matcher doing all the work.
        foreach (var hostOnly in new[] { false, true })
        {
            Check(chunk, hostOnly);
        }
    }

    /// <summary>
    /// Creates both states anew for every call, so nothing a case does to its globals or libraries
    /// can reach the next one.
    /// </summary>
    private static void Check(string chunk, bool hostOnly)
    {
        using var native = new KeraLua.Lua(openLibs: true);
        Assert.Equal(KeraLua.LuaStatus.OK, native.LoadString(Runner, "runner"));
        // The case text is the chunk's only argument, which Runner reads through its "..."; the
        // PCall below therefore counts one argument and one result.
        native.PushString(chunk);
        Assert.Equal(KeraLua.LuaStatus.OK, native.PCall(1, 1, 0));
        var expected = native.ToString(-1);
        using var state = TestLua.New(hostPatternSearchesOnly: hostOnly);

        // Same runner, same chunk name and same argument as in the plain state, since names and
        // positions can appear in error messages.
        var actual = state.Compile(Runner, "runner").Call(chunk)[0];

        Assert.Equal(expected, actual);
    }
}
