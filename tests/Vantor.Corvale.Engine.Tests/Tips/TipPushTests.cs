using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Engine.Tests.Tips;

/// <summary>"show_tip_code" pushed by the test game server over loopback, shown by an agent of the demo's kind.</summary>
public sealed class TipPushTests : TipTest
{
    private readonly GameTestServer server = GameTestServer.Start();

    public TipPushTests()
    {
        MessageResolvers.Install(null, EngineMessages.Resolver);
        EngineMainUpdate.Instance.Init();
    }

    public override void Dispose()
    {
        OnlineServer.Game.Close();
        server.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_pushed_tip_shows_its_parameter_stops_after_its_tipping_state_and_frees_its_record_for_the_next()
    {
        var agent = Agent("reward", decorate: t => WithAnimator(t, Tipping(0.5f)));
        OnlineServer.Game.Host = "127.0.0.1";
        OnlineServer.Game.Port = server.Port;
        OnlineServer.Game.Connect();
        Assert.True(StepUntil(() => OnlineServer.Game.Connected && server.Latest is not null), "no connection");

        _ = server.Latest!.PushAsync("show_tip_code", Envelope.List("reward", "", new Dictionary<string, object?> { ["name"] = "Mira" }));
        Assert.True(StepUntil(() => agent.running is not null), "the tip was not shown");
        Assert.Equal(["0:Mira"], Shown(agent));
        Assert.True(Db.Query<long>(["Tip", "0", "_seq_"], out var first));

        Assert.True(StepUntil(() => agent.running is null), "the tip did not stop");
        Assert.False(HasRecord("0"));

        _ = server.Latest.PushAsync("show_tip_code", Envelope.List("reward", new Dictionary<string, object?> { ["name"] = "Ode" }));
        Assert.True(StepUntil(() => agent.running is not null), "the second tip was not shown");
        Assert.Equal(["0:Ode"], Shown(agent));
        Assert.True(Db.Query<long>(["Tip", "0", "_seq_"], out var second));
        Assert.Equal((1L, 2L), (first, second));
        Assert.DoesNotContain(Logged.Entries, e => e.Category == "Except");
    }

    /// <summary>Frames of 1/60 s with the socket threads given time between them, until the condition holds; false after ten seconds.</summary>
    private bool StepUntil(Func<bool> condition)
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
