/*
 * Follows a tip end to end: a server push crosses loopback, becomes a record under "Tip", is shown
 * by the agent and loses that record once its Tipping state ends. Connect must come before the
 * first push, since it waits until Server.Latest is set.
 */
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Engine.Tests.Tips;

/// <summary>"show_tip_code" pushed by the test game server over loopback, shown by an agent of the demo's kind.</summary>
public sealed class TipPushTests : TipServerTest
{
    [Fact]
    public void A_pushed_tip_shows_its_parameter_stops_after_its_tipping_state_and_frees_its_record_for_the_next()
    {
        var agent = Agent("reward", decorate: t => WithAnimator(t, Tipping(0.5f)));
        Connect();

        _ = Server.Latest!.PushAsync("show_tip_code", Envelope.List("reward", "", new Dictionary<string, object?> { ["name"] = "Mira" }));
        Assert.True(StepUntil(() => agent.running is not null), "the tip was not shown");
        Assert.Equal(["0:Mira"], Shown(agent));
        Assert.True(Db.Query<long>(["Tip", "0", "_seq_"], out var first));

        Assert.True(StepUntil(() => agent.running is null), "the tip did not stop");
        Assert.False(HasRecord("0"));

        _ = Server.Latest.PushAsync("show_tip_code", Envelope.List("reward", new Dictionary<string, object?> { ["name"] = "Ode" }));
        Assert.True(StepUntil(() => agent.running is not null), "the second tip was not shown");
        Assert.Equal(["0:Ode"], Shown(agent));
        // The second tip takes the freed id 0 again, so the id alone cannot tell the two apart;
        // _seq_ goes on counting, 1 and then 2.
        Assert.True(Db.Query<long>(["Tip", "0", "_seq_"], out var second));
        Assert.Equal((1L, 2L), (first, second));
        Assert.DoesNotContain(Logged.Entries, e => e.Category == "Except");
    }
}
