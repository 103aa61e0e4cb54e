namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// Thrown by host code called from Lua to raise exactly <see cref="Exception.Message"/> as the Lua error, without
/// the "host exception: " prefix that every other exception gets (argument errors, protocol errors).
/// </summary>
public sealed class LuaScriptError : Exception
{
    public LuaScriptError(string message)
        : base(message)
    {
    }
}
