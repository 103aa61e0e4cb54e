/*
 * Checks what a script can and cannot reach in a state made by TestLua.New. Most tests evaluate a
 * short expression and compare its result, or expect a LuaException when a script tries to write
 * to host objects. The later tests cover functions that stay available but behave differently from
 * plain Lua: load, which refuses binary chunks, and print, whose lines are collected in a list
 * given to the state.
 */
using Vantor.Corvale.Platform.Lua;
using Vantor.Corvale.Platform.Tests.Lua.Fixtures;

namespace Vantor.Corvale.Platform.Tests.Lua;

public class LuaSandboxTests
{
    /// <summary>
    /// The name is pasted into a comparison with nil. For a dotted name the parent must still be a
    /// table, or indexing it would raise an error, so these cases also show that os, package and
    /// debug remain. package.loaded.io is listed because require would hand out the library from
    /// there even with the global gone.
    /// </summary>
    [Theory]
    [InlineData("io")]
    [InlineData("os.execute")]
    [InlineData("os.remove")]
    [InlineData("os.rename")]
    [InlineData("os.exit")]
    [InlineData("os.getenv")]
    [InlineData("dofile")]
    [InlineData("loadfile")]
    [InlineData("package.loadlib")]
    [InlineData("package.searchers[3]")]
    [InlineData("debug.getregistry")]
    [InlineData("debug.setupvalue")]
    [InlineData("debug.setmetatable")]
    [InlineData("package.loaded.io")]
    public void What_reaches_files_processes_or_the_bridge_internals_is_gone(string name)
    {
        using var state = TestLua.New();

        Assert.Equal(true, state.Eval("return " + name + " == nil"));
    }

    [Theory]
    [InlineData("os.time")]
    [InlineData("os.clock")]
    [InlineData("string.format")]
    [InlineData("coroutine.wrap")]
    [InlineData("debug.traceback")]
    [InlineData("require")]
    [InlineData("utf8.char")]
    public void The_harmless_standard_library_stays(string name)
    {
        using var state = TestLua.New();

        Assert.Equal("function", state.Eval("return type(" + name + ")"));
    }

    /// <summary>
    /// Follows the path from Host one name at a time. Once a step gives nil, "v and v[k]" keeps it
    /// nil for the rest, so a path passes as soon as any part of it is missing.
    /// </summary>
    [Theory]
    [InlineData("System")]
    [InlineData("System.IO")]
    [InlineData("System.IO.File")]
    [InlineData("System.Type")]
    [InlineData("System.Reflection.Assembly")]
    [InlineData("System.Diagnostics.Process")]
    [InlineData("Vantor.Corvale.Platform.Lua.LuaState")]
    [InlineData("Vantor.Corvale.Platform.Tests.Lua.LuaSandboxTests")]
    public void Host_reaches_only_allowed_types(string path)
    {
        using var state = TestLua.New();

        Assert.Equal(true, state.Eval("local v = Host for k in string.gmatch('" + path + "', '[^.]+') do v = v and v[k] end return v == nil"));
    }

    [Fact]
    public void Reflection_is_unreachable_through_GetType_and_typeof()
    {
        using var state = TestLua.New();
        state.SetGlobal("g", new Gadget());

        // Both g:GetType() and typeof give a value whose reflection members read as nil. Reading
        // them raises no error, so the script gets the text "nil" three times.
        Assert.Equal("nil nil nil", state.Eval("local t = g:GetType() return tostring(t.Assembly) .. ' ' .. tostring(t.GetMethods) .. ' ' .. tostring(typeof(" + TestLua.Fixtures + ".Gadget).Assembly)"));
        Assert.Contains("cannot set member", Assert.Throws<LuaException>(() => state.DoString("g:GetType().Name = 'x'", "write")).Message);
        // The type value still converts to its full name, which is what scripts can use it for.
        Assert.Equal("Vantor.Corvale.Platform.Tests.Lua.Fixtures.Gadget", state.Eval("return tostring(g:GetType())"));
    }

    [Fact]
    public void Host_tables_and_host_metatables_cannot_be_changed_by_scripts()
    {
        using var state = TestLua.New();
        state.SetGlobal("g", new Gadget());

        Assert.Contains("Host is read-only", Assert.Throws<LuaException>(() => state.DoString("Host.Vantor = {}", "w")).Message);
        Assert.Contains("cannot change a protected metatable", Assert.Throws<LuaException>(() => state.DoString("setmetatable(" + TestLua.Fixtures + ".Gadget, nil)", "w")).Message);
        // getmetatable gives a string in place of the real metatable, so a script never gets hold
        // of a table whose entries it could change.
        Assert.Equal("string", state.Eval("return type(getmetatable(g))"));
    }

    [Fact]
    public void Load_takes_text_only_and_keeps_its_environment_argument()
    {
        using var state = TestLua.New();

        Assert.Equal(3L, state.Eval("return load('return 1 + 2')()"));
        // The fourth argument becomes the chunk's environment, so x is found there and not in the
        // globals. Mode 'bt' still accepts text.
        Assert.Equal(9L, state.Eval("return load('return x', 'c', 'bt', { x = 9 })()"));
        // Even when mode 'b' asks for binary, load returns nil and a message in the usual Lua way
        // and does not raise an error.
        Assert.Equal(true, state.Eval("local f, e = load(string.dump(function() end), 'b', 'b') return f == nil and e:find('binary') ~= nil"));
    }

    [Fact]
    public void Print_joins_the_tostring_of_each_argument_with_tabs()
    {
        var printed = new List<string>();
        using var state = TestLua.New(printed);

        // Covers a nil between other arguments, a call with no arguments, which gives an empty
        // line, a float that keeps its ".0", and a __tostring metamethod.
        state.DoString("print(1, nil, 'a') print() print(2.0, true, setmetatable({}, { __tostring = function() return '表' end }))", "print");

        Assert.Equal(["1\tnil\ta", "", "2.0\ttrue\t表"], printed);
    }

    [Fact]
    public void Print_reads_the_global_tostring_at_each_call()
    {
        var printed = new List<string>();
        using var state = TestLua.New(printed);

        // The replacement calls the saved function, not the global, which would now be itself and
        // recurse without end. Once the global is restored, print gives the plain "1" again, so
        // print cannot have stored the function.
        state.DoString("local saved = tostring tostring = function(v) return '<' .. saved(v) .. '>' end print(1, 'x') tostring = saved print(1)", "print");
        var error = Assert.Throws<LuaException>(() => state.DoString("tostring = nil print(1)", "print"));

        Assert.Equal(["<1>\t<x>", "1"], printed);
        Assert.Equal("can not get tostring in print:", error.Message);
    }

    [Fact]
    public void A_local_print_shadows_only_its_own_environment()
    {
        var printed = new List<string>();
        using var state = TestLua.New(printed);
        using var env = state.NewTable();
        using var meta = state.NewTable();
        // Names missing from env are looked up in the globals, while assignments stay in env. The
        // chunk can thus define its own print and leave the shared one alone.
        meta.RawSet("__index", state.Globals);
        env.Metatable = meta;

        // The call inside the chunk reaches the local print, which stores 'mine' in env and prints
        // nothing; only the later global call adds a line to the list.
        state.Compile("function print(x) own = x end print('mine')", "own", env).Call();
        state.DoString("print('global')", "global");

        Assert.Equal(["global"], printed);
        Assert.Equal("mine", env.RawGet<string>("own"));
    }
}
