namespace Vantor.Corvale.Benchmarks.Lua;

/// <summary>
/// The host object whose method the Lua call benchmark calls. Its property makes member reads go through the
/// bridge's lookup function, as they do for most host types.
/// </summary>
public sealed class LuaCallTarget
{
    public int Calls { get; set; }

    public int Add(int a, int b) => a + b;
}
