using KeraLua;
using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Gameplay;

/// <summary>
/// The host object behind a Lua command module: scripts see only SendCommand and SendRequest, written by hand,
/// which encode their Lua arguments straight into the connection's send buffer. Main thread only.
/// </summary>
public sealed partial class LuaOnlineServer
{
    private const string Category = "LuaOnlineServer";

    private static byte[]? __builtinScript__;

    private readonly OnlineServer server;

    private LuaOnlineServer(OnlineServer server)
    {
        this.server = server;
    }

    private static byte[] BuiltinScriptBytes => __builtinScript__ ??= BuiltinScript.Load("LuaOnlineServer.lua");

    /// <summary>Sets the Lua global <paramref name="name"/> to a command module over <paramref name="server"/>.</summary>
    public static void BindLua(string name, OnlineServer server)
    {
        var manager = LuaManager.Instance;
        using var env = manager.NewScriptTable(new LuaOnlineServer(server));
        using var chunk = manager.SharedEnv.Compile(BuiltinScriptBytes, Category, env);
        var results = chunk.Call();
        try
        {
            manager.SetGlobal(name, results.Length > 0 ? results[0] : null);
        }
        finally
        {
            LuaManager.Drop(results);
        }
    }

    /// <summary>Gives the state to be made the type with only its hand-written members; before the state is made.</summary>
    public static void LuaIniterRegister(LuaHostTypes types) => types.AllowWithMethods(typeof(LuaOnlineServer), LuaRegister());

    /// <summary>The members scripts may call, each with the object as stack value 1.</summary>
    public static IReadOnlyDictionary<string, LuaHostFunction> LuaRegister() => new Dictionary<string, LuaHostFunction>
    {
        ["SendCommand"] = SendCommand,
        ["SendRequest"] = SendRequest,
    };

    // (self, name, ...): a one-way command [name, [args...]].
    private static int SendCommand(LuaStack stack)
    {
        if (stack.Top <= 1)
            throw new LuaScriptError("invalid arguments to Vantor.Corvale.Gameplay.LuaOnlineServer.SendCommand!");
        var self = Self(stack);
        var command = LuaCommand.From(stack, 2, 3);
        self.server.SendCommand(command);
        return 0;
    }

    // (self, name, on_success, on_timeout, ...): a request whose boolean reply goes to on_success.
    private static int SendRequest(LuaStack stack)
    {
        if (stack.Top <= 3)
            throw new LuaScriptError("invalid arguments to Vantor.Corvale.Gameplay.LuaOnlineServer.SendRequest!");
        var self = Self(stack);
        var command = LuaCommand.From(stack, 2, 5);
        var success = stack.TypeOf(3) == LuaType.Function ? stack.ToHost<Action<bool>>(3) : null;
        var timeout = stack.TypeOf(4) == LuaType.Function ? stack.ToHost<Action>(4) : null;
        self.server.SendRequest<LuaCommand, bool>(command, ok => success?.Invoke(ok), () => timeout?.Invoke());
        return 0;
    }

    private static LuaOnlineServer Self(LuaStack stack) =>
        stack.ToHost<LuaOnlineServer>(1) ?? throw new InvalidOperationException("SendCommand and SendRequest are called on the module's object");
}
