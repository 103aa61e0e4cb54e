using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Platform.Frame;

namespace Vantor.Corvale.Common;

/// <summary>Where the Lua layer joins the rest: the mirror becomes the tree, the game server becomes "GameServer".</summary>
public static class LuaModule
{
    public static bool Integrated { get; private set; }

    /// <summary>Makes the Lua mirror the tree's instance; called first by the bootstrap, later calls do nothing.</summary>
    public static void Integrate()
    {
        if (Integrated)
            return;
        Integrated = true;
        LuaDBase.Integrate();
    }

    /// <summary>Publishes the command module and lets the server push scripts.</summary>
    [RunAtLoad(LoadPhase.AfterAssembliesLoaded)]
    public static void Init()
    {
        var game = OnlineServer.Game;
        LuaManager.Instance.SetGlobal("GameServer", game);
        LuaOnlineServer.BindLua("GameServer", game);
        game.RegisterMessageType<RunLua>();
    }
}
