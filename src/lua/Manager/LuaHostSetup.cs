using System.Globalization;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Lua;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Common;

/// <summary>
/// What the Lua state is given: the resources folder for require, the host types scripts may name, print, and the
/// time one call into the scripts may take (a script that loops for ever would otherwise freeze the client).
/// </summary>
internal static class LuaHostSetup
{
    public static LuaStateOptions CreateOptions()
    {
        var types = new LuaHostTypes();
        // The program's own namespaces, and the engine types the scripts name.
        types.AllowNamespace(typeof(DBase).Assembly, "Vantor.Corvale.Common");
        types.AllowNamespace(typeof(OnlineServer).Assembly, "Vantor.Corvale.Gameplay");
        types.AllowNamespace(typeof(LuaDBase).Assembly, "Vantor.Corvale.Common");
        types.AllowNamespace(typeof(Engine.SceneObjectExt).Assembly, "Vantor.Corvale.Engine");
        types.AllowNamespace(typeof(Engine.SceneObjectExt).Assembly, "Vantor.Corvale.Engine.DataBinding");
        types.Allow(typeof(Engine.LuaEngine));
        types.Allow<SceneObject>();
        types.Allow<Component>();
        types.Allow<Transform>();
        types.Allow<Engine.LuaBehaviour>();
        LuaOnlineServer.LuaIniterRegister(types);
        LuaDBase.LuaIniterRegister(types);
        var settings = LuaSettings.Load();
        return new LuaStateOptions
        {
            ResourcesRoot = EngineResources.Root,
            HostTypes = types,
            Print = PrintLine,
            Log = text => Log.Error(text),
            // Stopping at a breakpoint inside a call would otherwise end it once the debugger lets it go on.
            CallTimeLimit = System.Diagnostics.Debugger.IsAttached ? null : settings.CallTimeLimit,
            MemoryLimit = settings.MemoryLimit,
        };
    }

    /// <summary>One print line on the engine console, after the local time and the frame count.</summary>
    public static void PrintLine(string text) =>
        EngineConsole.Log(string.Format(CultureInfo.InvariantCulture, "[{0:HH:mm:ss.fff}/{1,4}] LUA: {2}", DateTime.Now, FrameTime.FrameCount, text));
}
