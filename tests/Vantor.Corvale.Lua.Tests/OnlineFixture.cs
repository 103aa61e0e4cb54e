using System.Diagnostics;
using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Lua.Tests;

/// <summary>The session singleton against the test game server on loopback; the main loop is pumped by hand.</summary>
public abstract class OnlineFixture : LuaFixture
{
    static OnlineFixture() => Singleton<Gameplay.Gameplay>.RegisterInstanceType<GameplayOnline>();

    protected OnlineFixture()
    {
        Server = GameTestServer.Start();
        Session = (GameplayOnline)Singleton<Gameplay.Gameplay>.Instance;
        Session.Account = "player-1";
        Session.DeviceId = "device-1";
        Session.Version = "1.0";
        Session.Settings = new GameplaySettings { PasswordDigest = "TESTDIGEST1", RetryDelayMin = TimeSpan.Zero, RetryDelayMax = TimeSpan.Zero };
        Session.SetOnlineServer("127.0.0.1", Server.Port);
    }

    protected GameTestServer Server { get; }

    protected GameplayOnline Session { get; }

    protected static OnlineServer Game => OnlineServer.Game;

    /// <summary>Connects and waits for the authentication token.</summary>
    protected void Authenticate()
    {
        Session.Setup();
        Until(() => Session.IsAuthenticated, "the session to authenticate");
    }

    protected static void Until(Func<bool> condition, string what, int timeoutMs = 5000)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.ElapsedMilliseconds < timeoutMs, "timed out waiting for " + what);
            ThreadManager.Instance.UpdateOnMain();
            Thread.Sleep(1);
        }
    }

    protected static void Pump(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            ThreadManager.Instance.UpdateOnMain();
            Thread.Sleep(1);
        }
    }

    protected IReadOnlyList<ReceivedMessage> Received(string name) => Server.Received.Where(m => m.Name == name).ToList();

    /// <summary>Waits until the server has received a message of that name and returns its last one.</summary>
    protected ReceivedMessage Await(string name)
    {
        Until(() => Received(name).Count > 0, "the server to receive " + (name.Length == 0 ? "\"\"" : name));
        return Received(name)[^1];
    }

    /// <summary>Bytes as lower-case hex pairs separated by spaces: "92 a4 65".</summary>
    protected static string Hex(byte[] bytes) => string.Join(' ', bytes.Select(b => b.ToString("x2")));

    public override void Dispose()
    {
        Session.Shutdown();
        Server.Dispose();
        Pump(2);
        base.Dispose();
    }
}
