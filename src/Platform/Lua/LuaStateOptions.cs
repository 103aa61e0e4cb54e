namespace Vantor.Corvale.Platform.Lua;

/// <summary>What a new <see cref="LuaState"/> is given.</summary>
public sealed class LuaStateOptions
{
    /// <summary>Folder that <c>require</c> reads modules from ("a.b" is "a/b.lua"); null: only preloaded modules.</summary>
    public string? ResourcesRoot { get; init; }

    /// <summary>The host types that scripts may reach under <c>Host</c> and whose members they may use.</summary>
    public LuaHostTypes HostTypes { get; init; } = new();

    /// <summary>Receives the text of one <c>print</c> call (arguments joined by tabs); the console line is the caller's.</summary>
    public Action<string>? Print { get; init; }

    /// <summary>
    /// How long one call from the host into Lua may run, calls back from Lua into the host included, before it ends
    /// in the Lua error "script ran longer than N ms"; null for no limit. A script that catches the error still ends.
    /// </summary>
    public TimeSpan? CallTimeLimit { get; init; }

    /// <summary>
    /// How many bytes the state's Lua values may take; null for no limit. A script's request past it fails, after a
    /// full collection, with the Lua error "not enough memory" (catchable by <c>pcall</c>); the call from the host
    /// then ends in a <see cref="LuaException"/> that names the limit. What host code pushes is never refused.
    /// </summary>
    public long? MemoryLimit { get; init; }

    /// <summary>Every pattern search by the host's matcher, none left to the library's: for tests of that matcher.</summary>
    internal bool HostPatternSearchesOnly { get; init; }

    /// <summary>Receives the bridge's warnings (Lua <c>warn</c>, failed finalizers) and a panic just before the process stops.</summary>
    public Action<string>? Log { get; init; }
}
