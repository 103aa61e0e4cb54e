/*
 * Writes a malformed or misbehaving Lua file under the resource root, requires it through pcall
 * and compares the message with the expected fragment. Afterwards the same state must still
 * calculate and load a normal module, which shows that the failure did not spread.
 */
using Vantor.Corvale.Platform;

namespace Vantor.Corvale.Lua.Tests;

/// <summary>Damaged Lua content modules: requiring one is an error a script can catch, and the state goes on.</summary>
public sealed class DamagedModuleTests : LuaFixture
{
    // Each text is written byte for byte (one character, one byte); "{self}" stands for the module's own name.
    public static TheoryData<string, string, string> Modules => new()
    {
        { "syntax", "return function( end", "expected near" },
        { "binary chunk", "\u001bLua\u0054\0\u0019\u0093\r\n", "attempt to load a binary chunk" },
        { "nul bytes", "re\0\u00ff\u00fe", "syntax error" },
        { "fails at load", "error('broken module')", "broken module" },
        { "requires itself", "return require('lua.{self}')", "stack overflow" },
        { "deep nesting", "return " + new string('(', 100_000) + "1" + new string(')', 100_000), "stack overflow" },
        { "deep tables", "return " + new string('{', 100_000) + new string('}', 100_000), "stack overflow" },
        { "half a byte order mark", "\u00ef\u00bb", "unexpected symbol" },
        { "empty", "", "true" },
    };

    [Theory]
    [MemberData(nameof(Modules))]
    public void Requiring_a_damaged_module_is_a_catchable_error_and_the_state_goes_on(string what, string content, string outcomeShown)
    {
        // The GUID keeps every case on a module name that package.loaded has not seen, so require
        // really opens the file.
        var name = "damaged_" + what.Replace(' ', '_') + "_" + Guid.NewGuid().ToString("N");
        var file = Path.Combine(EngineResources.Root, "lua", name + ".lua");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, System.Text.Encoding.Latin1.GetBytes(content.Replace("{self}", name, StringComparison.Ordinal)));
        try
        {
            var outcome = Run($"local ok, e = pcall(require, 'lua.{name}') return ok, tostring(e)");

            // The empty file is the one case that loads: a module returning nothing makes require
            // yield true, so the text is "true".
            Assert.Contains(outcomeShown, (string)outcome[1]!, StringComparison.Ordinal);
            Assert.Equal(2L, Eval("1 + 1"));
            Assert.Equal("table", Eval("type(require('lua.util'))"));
        }
        finally
        {
            File.Delete(file);
            Run($"package.loaded['lua.{name}'] = nil");
        }
    }
}
