using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Engine.Tests.Tips;

/// <summary>Tip tests whose tips come from the test game server over loopback.</summary>
public abstract class TipServerTest : TipTest
{
    protected TipServerTest()
    {
        MessageResolvers.Install(null, EngineMessages.Resolver);
        EngineMainUpdate.Instance.Init();
    }

    protected GameTestServer Server { get; } = GameTestServer.Start();

    public override void Dispose()
    {
        OnlineServer.Game.Close();
        Server.Dispose();
        base.Dispose();
    }

    /// <summary>Connects the game session to the server and waits until the server sees it.</summary>
    protected void Connect()
    {
        OnlineServer.Game.Host = "127.0.0.1";
        OnlineServer.Game.Port = Server.Port;
        OnlineServer.Game.Connect();
        Assert.True(StepUntil(() => OnlineServer.Game.Connected && Server.Latest is not null), "no connection");
    }

    /// <summary>Frames of 1/60 s with the socket threads given time between them, until the condition holds; false after ten seconds.</summary>
    protected bool StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Host.Step();
            Thread.Sleep(1);
        }

        return true;
    }
}
