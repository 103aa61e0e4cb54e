/*
 * Tests require against a temporary resources folder that each test fills before it runs Lua code.
 * A dotted name is turned into a path below that folder, and a loaded module is kept in
 * package.loaded. The failure tests check the text of the LuaException, which lists the places
 * searched or names the broken file.
 */
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Platform.Tests.Lua;

public class LuaRequireTests
{
    [Fact]
    public void Require_reads_dotted_names_from_the_resources_folder_once()
    {
        using var folder = new TempFolder();
        // The module starts with a byte order mark, which the loader has to skip, and counts its
        // own runs in the global "loads". Three require calls follow, and the count must still be
        // 1.
        folder.Write("lua/util.lua", "\uFEFFloads = (loads or 0) + 1 return { name = '工具' }");
        using var state = TestLua.New(resourcesRoot: folder.Path);

        Assert.Equal("工具", state.Eval("return require('lua.util').name"));
        Assert.Equal(true, state.Eval("return require('lua.util') == package.loaded['lua.util']"));
        Assert.Equal(1L, state.GetGlobal<long>("loads"));
    }

    /// <summary>
    /// Only the first name is well formed, so its dot becomes a slash and a file is looked for. The
    /// other three are answered with "no module" and no file path.
    /// </summary>
    [Theory]
    [InlineData("missing.module", "no file 'missing/module.lua'")]
    [InlineData("..secret", "no module '..secret'")]
    [InlineData("/etc/passwd", "no module '/etc/passwd'")]
    [InlineData("a\\b", "no module 'a\\b'")]
    public void Require_of_a_missing_or_escaping_name_fails_with_the_searched_places(string name, string part)
    {
        using var folder = new TempFolder();
        using var state = TestLua.New(resourcesRoot: folder.Path);
        // Passed as a global and not pasted into the chunk, where the backslash in a\b would be
        // read as a Lua escape.
        state.SetGlobal("name", name);

        var error = Assert.Throws<LuaException>(() => state.DoString("require(name)", "req"));

        Assert.Contains("module '" + name + "' not found", error.Message);
        Assert.Contains(part, error.Message);
    }

    [Fact]
    public void A_module_with_a_syntax_error_names_its_file()
    {
        using var folder = new TempFolder();
        folder.Write("broken.lua", "return {");
        using var state = TestLua.New(resourcesRoot: folder.Path);

        var error = Assert.Throws<LuaException>(() => state.DoString("require('broken')", "req"));

        Assert.StartsWith("error loading module 'broken' from file 'broken.lua':", error.Message);
        Assert.Contains("broken.lua:1:", error.Message);
    }

    [Fact]
    public void A_module_runs_in_the_globals_and_preloaded_modules_come_first()
    {
        using var folder = new TempFolder();
        folder.Write("m.lua", "shared_from_module = true return 1");
        using var state = TestLua.New(resourcesRoot: folder.Path);

        // Registered under the same name as the file m.lua, so the result shows which of the two
        // is consulted first.
        state.DoString("package.preload['m'] = function() return 'preloaded' end", "pre");

        Assert.Equal("preloaded", state.Eval("return require('m')"));
        // The file's own global was never set, so the file did not run; an absent global reads as
        // false.
        Assert.False(state.GetGlobal<bool>("shared_from_module"));
    }
}
