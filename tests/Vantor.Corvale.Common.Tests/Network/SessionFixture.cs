/*
 * Gives the session tests a fresh server and a client session pointed at its port, along with
 * helpers to wait, to bring the session to ready and to read what the server received. The session
 * works through the static OnlineServer.Game, so Dispose has to leave that shared object fit for
 * the next test.
 */
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Common.Tests.Network;

/// <summary>An online session against the test game server on loopback; retries come in the next frame.</summary>
public abstract class SessionFixture : TreeFixture
{
    protected const string Digest = "TESTDIGEST1";

    protected SessionFixture()
    {
        // Started first, because the session needs the port it listens on.
        Server = GameTestServer.Start();
        Session = new GameplayOnline
        {
            Account = "player-1",
            DeviceId = "device-1",
            Version = "1.0",
            Settings = { PasswordDigest = Digest, RetryDelayMin = TimeSpan.Zero, RetryDelayMax = TimeSpan.Zero },
        };
        Session.SetOnlineServer("127.0.0.1", Server.Port);
    }

    protected GameTestServer Server { get; }

    protected GameplayOnline Session { get; }

    /// <summary>
    /// A condition not met within the default five seconds fails the test.
    /// </summary>
    protected static void Until(Func<bool> condition, string what) => Assert.True(MainLoop.PumpUntil(condition), "timed out waiting for " + what);

    protected int Received(string name) => Server.Received.Count(m => m.Name == name);

    protected IEnumerable<ServerRequest> Requests(string cmd) => Server.Received
        .Where(m => m.Name == "request")
        .Select(m => ParseRequest(m))
        .Where(r => r.Cmd == cmd);

    /// <summary>
    /// The payload is an array of cookie, command name and command body. The bytes after the name
    /// are kept undecoded for the test to deserialize. The connection is null, so the result serves
    /// for inspection, not for sending a reply.
    /// </summary>
    static ServerRequest ParseRequest(ReceivedMessage message)
    {
        var reader = new MessagePack.MessagePackReader(message.Payload);
        reader.ReadArrayHeader();
        int cookie = reader.ReadInt32();
        var cmd = reader.ReadString();
        return new ServerRequest(null!, cookie, cmd, message.Payload[(int)reader.Consumed..]);
    }

    protected void Ready()
    {
        Session.Setup();
        Session.Startup();
        Until(() => Session.IsReady, "the session to be ready");
    }

    public override void Dispose()
    {
        // The client goes first, so that it does not take the server's end for a lost connection
        // and try again. The frames then let leftover work run before the next test.
        Session.Shutdown();
        Server.Dispose();
        MainLoop.Pump(2);
        // A test may have put a manual clock into this shared manager, and with it later deadlines
        // would stand still.
        OnlineServer.Game.Requests.Clock = TimeProvider.System;
        base.Dispose();
    }
}
