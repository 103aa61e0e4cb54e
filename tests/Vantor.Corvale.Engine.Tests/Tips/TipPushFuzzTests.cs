using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Engine.Tests.Tips;

/// <summary>Damaged "show_tip_code" pushes, many in one receive pass: each is dropped or shown, and a good tip after them still shows.</summary>
public sealed class TipPushFuzzTests : TipServerTest
{
    private static readonly string[] Names = ["reward", "name", "owner", "_code_", "_seq_", "Tip"];

    [Theory]
    [InlineData(41)]
    [InlineData(42)]
    [InlineData(43)]
    public void Damaged_tip_pushes_never_stop_the_client_nor_the_next_tip(int seed)
    {
        var random = new Random(seed);
        var agent = Agent("probe", decorate: t => WithAnimator(t, Tipping(0.05f)));
        Connect();

        for (var i = 0; i < 30; i++)
            _ = Server.Latest!.PushAsync("show_tip_code", random.Next(4) == 0 ? HostileValues.Any(random, Names) : HostileValues.List(random, Names));
        _ = Server.Latest!.PushAsync("show_tip_code", Envelope.List("probe", new Dictionary<string, object?> { ["name"] = "Mira" }));

        Assert.True(StepUntil(() => agent.running is not null), "the tip after the damaged pushes was not shown");
        Assert.True(OnlineServer.Game.Connected);
        // A damaged parameter map is logged by the tree writer with the record's path; nothing may reach the receive pass.
        var thrown = Logged.Entries.Where(e => e.Category == "Except" && !e.Message.StartsWith("Tip.", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.True(thrown.Count == 0, string.Join("\n\n", thrown.Take(3).Select(m => string.Join("\n", m.Split('\n').Take(5)))));
    }
}
