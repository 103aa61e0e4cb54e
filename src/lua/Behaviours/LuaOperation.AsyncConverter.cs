using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Engine;

public partial class LuaOperation
{
    private static readonly byte[] AsyncConverterScript = BuiltinScript.Load("LuaOperation.AsyncConverter.lua");

    private static Func<LuaFunction?, Action?, LuaFunction?>? lazyAsyncConverter;

    /// <summary>
    /// Wraps a Lua function so that each call runs it as an asynchronous run: a new coroutine in which server
    /// commands become requests; <c>done</c> is called when the run ends. Made on first use.
    /// </summary>
    public static Func<LuaFunction?, Action?, LuaFunction?> AsyncConverter => lazyAsyncConverter ??= CreateAsyncConverter();

    private static Func<LuaFunction?, Action?, LuaFunction?> CreateAsyncConverter()
    {
        LuaTable? env = null;
        try
        {
            var chunk = LuaManager.Instance.LoadString<Func<LuaFunction?>>(AsyncConverterScript, "LuaOperation", ref env);
            using var converter = chunk() ?? throw new InvalidOperationException("The asynchronous converter script returned no function");
            return converter.ToDelegate<Func<LuaFunction?, Action?, LuaFunction?>>();
        }
        finally
        {
            env?.Dispose();
        }
    }
}
