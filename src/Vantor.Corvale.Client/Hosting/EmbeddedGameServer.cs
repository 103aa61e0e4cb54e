using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Client;

/// <summary>
/// The sample game's server, run in-process on a free loopback port when no game server is configured: it
/// authenticates anyone, answers the Greet button's request, and pushes the time, a list of heroes and, a few seconds in, a tip.
/// </summary>
public static class EmbeddedGameServer
{
    public static GameTestServer Start()
    {
        var server = GameTestServer.Start();
        // The sample page's Greet button: a request whose reply is a yes.
        server.Handlers["greet"] = _ => ServerReply.With(true);

        // Thread boundary: connections are reported on a socket thread; the pushes go out from the thread pool.
        server.ClientConnected += connection => _ = PushSampleData(connection);
        return server;
    }

    private static async Task PushSampleData(ServerConnection connection)
    {
        try
        {
            await Task.Delay(200).ConfigureAwait(false);
            await connection.PushAsync("sync_time", Envelope.List(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0)).ConfigureAwait(false);
            await connection.PushAsync("dbase_update", new Dictionary<string, object?>
            {
                ["Heroes"] = Envelope.List(Hero("Mira"), Hero("Ode"), Hero("凌风")),
                ["Hero"] = new Dictionary<string, object?> { ["gold"] = 1234567, ["rest"] = 300, ["xp"] = 3, ["xpMax"] = 4, ["icon"] = "star", ["status"] = "经验 ${!.Hero.xp}/${!.Hero.xpMax} · ${!.Server.motd}" },
            }).ConfigureAwait(false);
            await connection.SendBodyAsync(Envelope.TimeMsg(1, Envelope.DbaseUpdate(new Dictionary<string, object?> { ["Server"] = new Dictionary<string, object?> { ["motd"] = "欢迎 · Welcome" } }))).ConfigureAwait(false);
            await Task.Delay(3000).ConfigureAwait(false);
            await connection.PushAsync("show_tip_code", Envelope.List("demo", "", new Dictionary<string, object?> { ["text"] = "奖励 +100 gold" })).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            // The client went away; there is nobody left to push to.
        }
    }

    private static Dictionary<string, object?> Hero(string name) => new() { ["name"] = name };
}
