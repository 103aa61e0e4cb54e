using System.Diagnostics;
using MessagePack;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Gameplay;

/// <summary>
/// A script pushed by the game server ("run_lua"): remote code, so it runs only on the session that authenticated
/// on its current connection, while pushed scripts are allowed, as text, in a fresh environment, within the
/// settings' time limit. A failure goes back to the server under the name "".
/// </summary>
[MessageName("run_lua")]
[MessagePackFormatter(typeof(RunLuaFormatter))]
public struct RunLua : IAutoProcessMessage
{
    public string? Name;
    public string? Script;

    public readonly void Process()
    {
        if (Singleton<Gameplay>.Instance is not GameplayOnline { IsAuthenticated: true } session)
        {
            Log.Warning("LuaOnlineServer", "Pushed script {0} ignored: the session is not authenticated", Name);
            return;
        }
        if (!session.Settings.RunPushedScripts)
        {
            Log.Warning("LuaOnlineServer", "Pushed script {0} ignored: pushed scripts are switched off", Name);
            return;
        }
        var limit = session.Settings.PushedScriptTimeLimit;
        var started = Stopwatch.GetTimestamp();
        try
        {
            // As DoScript with no callback and no context, but the run is held to the time limit.
            using var chunk = LuaManager.Instance.LoadString(Script ?? string.Empty, Name ?? string.Empty, null);
            LuaManager.Drop(chunk.CallWithin(limit));
        }
        catch (Exception e)
        {
            if (Stopwatch.GetElapsedTime(started) >= limit)
                Log.Warning("LuaOnlineServer", "Pushed script {0} ran past its limit of {1} ms and was ended", Name, limit.TotalMilliseconds);
            OnlineServer.Game.SendCommand(new NamedCommand { Msg = e.ToString() });
        }
    }

    /// <summary>The error of a pushed script, sent under the empty name as [Msg].</summary>
    [MessagePackFormatter(typeof(NamedCommandFormatter))]
    public struct NamedCommand : OnlineServer.INamedCommand
    {
        public string? Msg;

        public readonly string Name => string.Empty;
    }
}
