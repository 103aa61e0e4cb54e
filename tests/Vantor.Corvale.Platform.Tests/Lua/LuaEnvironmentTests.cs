/*
 * Checks getfenv and setfenv, which read and replace the table where a function looks up its
 * global names. They take either a function or a call level: 1 is the function that calls them, 2
 * is its caller, and 0 stands for the globals. The tests cover chunks compiled with their own
 * environment, single closures, running functions and bad arguments.
 */
namespace Vantor.Corvale.Platform.Tests.Lua;

public class LuaEnvironmentTests
{
    [Fact]
    public void Getfenv_by_level_reads_the_environment_of_the_calling_chunk()
    {
        using var state = TestLua.New();
        using var env = state.NewTable();
        env.RawSet("gameObject", "the object");
        using var meta = state.NewTable();
        // Without this fallback the chunk would find neither object_of_caller nor getfenv, since
        // its environment holds only gameObject.
        meta.RawSet("__index", state.Globals);
        env.Metatable = meta;
        state.DoString("function object_of_caller() return getfenv(2).gameObject end", "helper");

        // Seen from inside object_of_caller, level 2 is this chunk. The helper's own environment
        // is the globals, which have no gameObject, so reading the wrong level would give nil.
        var chunk = state.Compile("return object_of_caller(), getfenv(1).gameObject, getfenv().gameObject", "scene/obj", env);

        Assert.Equal(new object?[] { "the object", "the object", "the object" }, chunk.Call());
    }

    [Fact]
    public void Getfenv_of_a_function_gives_its_environment_and_the_globals_without_one()
    {
        using var state = TestLua.New();

        Assert.Equal(true, state.Eval("local env = {} local f = load('return x', 'f', 't', env) return getfenv(f) == env"));
        // A host or C function, level 0 and a function that uses no global name all report the
        // globals.
        Assert.Equal(true, state.Eval("return getfenv(print) == _G and getfenv(0) == _G and getfenv(function() return 1 end) == _G"));
    }

    [Fact]
    public void Setfenv_changes_one_function_and_not_its_sibling_closures()
    {
        using var state = TestLua.New();

        // Both functions come from one chunk and start out sharing its environment, where they are
        // also stored. If setfenv changed that shared link instead of giving `a` its own, b()
        // would return "own" too.
        var results = state.DoString("""
            local chunk = load([[
              function a() return name end
              function b() return name end
            ]], 'pair', 't', setmetatable({ name = 'shared' }, { __index = _G }))
            chunk()
            local env = getfenv(chunk)
            local a, b = env.a, env.b
            setfenv(a, { name = 'own' })
            return a(), b(), getfenv(a).name
            """, "setfenv");

        Assert.Equal(new object?[] { "own", "shared", "own" }, results);
    }

    [Fact]
    public void Setfenv_by_level_changes_the_calling_function()
    {
        using var state = TestLua.New();

        // The change takes effect in the function already running: `answer` is looked up after
        // setfenv and found in the new table. That table has no link to the globals, so nothing
        // else could be called from there.
        var results = state.DoString("""
            local function run()
              setfenv(1, { answer = 42 })
              return answer
            end
            return run()
            """, "level");

        Assert.Equal(new object?[] { 42L }, results);
    }

    /// <summary>
    /// Level 50 is deeper than the call stack here. Level 0 is valid for getfenv but refused by
    /// setfenv.
    /// </summary>
    [Theory]
    [InlineData("setfenv(1, 5)", "bad argument #2 to 'setfenv' (table expected, got number)")]
    [InlineData("getfenv(-1)", "bad argument #1 to 'getfenv' (level must be non-negative)")]
    [InlineData("getfenv(50)", "bad argument #1 to 'getfenv' (invalid level)")]
    [InlineData("getfenv('x')", "bad argument #1 to 'getfenv' (number expected, got string)")]
    [InlineData("setfenv(0, {})", "'setfenv' cannot change the environment of a thread")]
    public void Bad_getfenv_and_setfenv_arguments_are_Lua_errors(string chunk, string part)
    {
        using var state = TestLua.New();

        Assert.Contains(part, Assert.Throws<Vantor.Corvale.Platform.Lua.LuaException>(() => state.DoString(chunk, "bad")).Message);
    }
}
