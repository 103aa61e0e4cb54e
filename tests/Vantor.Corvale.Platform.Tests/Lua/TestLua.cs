/*
 * Builds Lua states with the settings the bridge tests share and runs short chunks in them. Tests
 * call New, naming only the options they care about, then Eval on the state when one result is
 * enough.
 */
using Vantor.Corvale.Platform.Lua;
using Vantor.Corvale.Platform.Tests.Lua.Fixtures;

namespace Vantor.Corvale.Platform.Tests.Lua;

/// <summary>States for the bridge tests: the fixture namespace allowed, print and warnings collected.</summary>
internal static class TestLua
{
    /// <summary>
    /// The namespace that New allows, with "Host." in front; change both strings together.
    /// </summary>
    public const string Fixtures = "Host.Vantor.Corvale.Platform.Tests.Lua.Fixtures";

    /// <summary>
    /// Without a list, printed text or log entries are dropped.
    /// </summary>
    public static LuaState New(List<string>? printed = null, string? resourcesRoot = null, List<string>? log = null, TimeSpan? callTimeLimit = null, long? memoryLimit = null, bool hostPatternSearchesOnly = false) => new(new LuaStateOptions
    {
        HostPatternSearchesOnly = hostPatternSearchesOnly,
        CallTimeLimit = callTimeLimit,
        MemoryLimit = memoryLimit,
        HostTypes = new LuaHostTypes().AllowNamespace(typeof(Gadget).Assembly, "Vantor.Corvale.Platform.Tests.Lua.Fixtures"),
        Print = printed is null ? _ => { } : printed.Add,
        Log = log is null ? _ => { } : log.Add,
        ResourcesRoot = resourcesRoot,
    });

    /// <summary>Runs <paramref name="chunk"/> and gives its first result.</summary>
    public static object? Eval(this LuaState state, string chunk)
    {
        // A chunk with no results gives null instead of an index error.
        var results = state.DoString(chunk, "test");
        return results.Length == 0 ? null : results[0];
    }
}
