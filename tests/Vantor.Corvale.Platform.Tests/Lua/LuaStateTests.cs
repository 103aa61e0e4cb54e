/*
 * Covers the basic contract of a Lua state as the host uses it: compiling and running chunks,
 * converting values, reporting errors and disposing. Text and bytes go in through Compile,
 * DoString or Eval, and results come back as host values, with Lua integers arriving as long. Lua
 * errors surface as LuaException, and several tests run another chunk afterwards to show that the
 * state survived. Every test creates its own state, so globals never carry over.
 */
using System.Text;
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Platform.Tests.Lua;

public class LuaStateTests
{
    [Fact]
    public void Chinese_text_survives_host_to_Lua_and_back()
    {
        using var state = TestLua.New();
        state.SetGlobal("text", "中文：数据");

        // Lua counts bytes, not characters: five characters of three UTF-8 bytes each make 15.
        Assert.Equal(15L, state.Eval("return #text"));
        Assert.Equal("中文：数据!", state.Eval("return text .. '!'"));
        Assert.Equal("汉字", state.Eval("return '汉字'"));
        Assert.Equal("汉", state.Compile(Encoding.UTF8.GetBytes("return '汉'"), "bytes").Call()[0]);
    }

    [Fact]
    public void Compile_does_not_run_the_chunk_and_binds_it_to_the_environment()
    {
        using var state = TestLua.New();
        using var env = state.NewTable();
        env.Set("y", 5L);

        var chunk = state.Compile("x = y + 1", "envchunk", env);
        // Still null after Compile, so the assignment in the chunk has not run yet.
        Assert.Null(env.RawGet<object>("x"));

        chunk.Call();
        // y is read from env and x is written to it, 5 + 1 = 6; the globals must stay untouched,
        // as the next check shows.
        Assert.Equal(6L, env.RawGet<long>("x"));
        Assert.Null(state.GetGlobal<object>("x"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_byte_order_mark_is_skipped(bool asBytes)
    {
        using var state = TestLua.New();
        // As text the mark is the single character U+FEFF; as bytes it is the three-byte UTF-8
        // preamble. Lua's parser would reject either, so both forms of Compile have to drop it.
        const string text = "\uFEFFreturn 'ok'";
        var chunk = asBytes
            ? state.Compile(Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("return 'ok'")).ToArray(), "bom")
            : state.Compile(text, "bom");

        Assert.Equal("ok", chunk.Call()[0]);
    }

    [Fact]
    public void Binary_chunks_are_refused_by_compile_and_by_load()
    {
        using var state = TestLua.New();
        var dumped = (string)state.Eval("return string.dump(function() return 1 end)")!;

        // A dump begins with an escape character that marks it as binary. Latin1 turns each
        // character up to 255 into one byte, so that mark reaches Compile unchanged.
        var error = Assert.Throws<LuaException>(() => state.Compile(Encoding.Latin1.GetBytes(dumped), "binary"));
        Assert.Contains("attempt to load a binary chunk", error.Message);
        // The dump is made and loaded within Lua here, so no conversion to host text is involved,
        // and mode 'b' explicitly allows binary.
        Assert.Equal(false, state.Eval("local d = string.dump(function() return 1 end) return load(d, 'x', 'b') ~= nil"));
    }

    /// <summary>
    /// The chunk name appears as [string "named"] with the line number. Level 0 leaves the position
    /// out, a number is turned into text, and a table without __tostring is replaced by a
    /// description of its type.
    /// </summary>
    [Theory]
    [InlineData("return 1 +", "[string \"named\"]:1: unexpected symbol near <eof>")]
    [InlineData("error('plain', 0)", "plain")]
    [InlineData("error('where')", "[string \"named\"]:1: where")]
    [InlineData("local t = nil; return t.x", "[string \"named\"]:1: attempt to index a nil value (local 't')")]
    [InlineData("error(42)", "42")]
    [InlineData("error({})", "(error object is a table value)")]
    public void A_Lua_error_reaches_the_host_with_the_Lua_message(string chunk, string message)
    {
        using var state = TestLua.New();

        var error = Assert.Throws<LuaException>(() => state.DoString(chunk, "named"));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_runtime_error_carries_the_Lua_traceback_and_leaves_the_state_usable()
    {
        using var state = TestLua.New();

        var error = Assert.Throws<LuaException>(() => state.DoString("local function inner() error('deep') end inner()", "tb"));

        // The traceback is kept apart from the message and names the function that failed, which
        // the message alone does not.
        Assert.Contains("inner", error.LuaStackTrace);
        Assert.Equal(2L, state.Eval("return 1 + 1"));
    }

    [Fact]
    public void Globals_are_set_and_read_with_conversion()
    {
        using var state = TestLua.New();
        state.SetGlobal("n", 41);
        state.SetGlobal("s", "text");
        // The type argument is written out because a bare null gives the compiler nothing to infer
        // it from.
        state.SetGlobal<object?>("nothing", null);

        Assert.Equal(42L, state.Eval("return n + 1"));
        Assert.Equal("text", state.GetGlobal<string>("s"));
        Assert.Equal(41, state.GetGlobal<int>("n"));
        // A value that does not fit the requested type gives that type's default and no error: the
        // number 41 read as a string is null, and a missing global read as an int is 0.
        Assert.Null(state.GetGlobal<string>("n"));
        Assert.Equal(0, state.GetGlobal<int>("missing"));
        Assert.Equal(true, state.Eval("return nothing == nil"));
    }

    [Fact]
    public void A_strict_globals_metatable_gives_a_Lua_error_to_the_host_instead_of_a_crash()
    {
        using var state = TestLua.New();
        // Both handlers fire only for names absent from _G. GetGlobal and SetGlobal honour the
        // metatable, so the error is raised during a host access with no script running, and it
        // must still arrive as a LuaException.
        state.DoString("setmetatable(_G, { __index = function(_, k) error('undefined ' .. k, 2) end, __newindex = function(_, k) error('no new global ' .. k, 2) end })", "strict");

        Assert.Contains("undefined missing", Assert.Throws<LuaException>(() => state.GetGlobal<object>("missing")).Message);
        Assert.Contains("no new global fresh", Assert.Throws<LuaException>(() => state.SetGlobal("fresh", 1)).Message);
        // rawget bypasses the strict handlers, and "and" returns the text in place of the
        // function.
        Assert.Equal("print", state.Eval("return rawget(_G, 'print') and 'print'"));
    }

    [Fact]
    public void A_disposed_state_refuses_further_use()
    {
        // Declared without "using" because the state has to be disposed midway, while a table made
        // from it is still held.
        var state = TestLua.New();
        var table = state.NewTable();
        state.Dispose();

        Assert.Throws<ObjectDisposedException>(() => state.NewTable());
        Assert.Throws<ObjectDisposedException>(() => table.RawGet<object>("x"));
        // Disposing again must be accepted without an exception.
        state.Dispose();
    }
}
