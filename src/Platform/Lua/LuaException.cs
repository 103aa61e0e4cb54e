namespace Vantor.Corvale.Platform.Lua;

/// <summary>A Lua error seen from the host: <see cref="Exception.Message"/> is the Lua error message itself.</summary>
public sealed class LuaException : Exception
{
    public LuaException(string message, string? luaStackTrace = null)
        : base(message)
    {
        LuaStackTrace = luaStackTrace;
    }

    public LuaException(string message, string? luaStackTrace, Exception? innerException)
        : base(message, innerException)
    {
        LuaStackTrace = luaStackTrace;
    }

    /// <summary>The Lua traceback at the point of the error, when the error was caught by a host call.</summary>
    public string? LuaStackTrace { get; }
}
