using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Engine.Tests.Tips;

/// <summary>Damaged "show_tip_code" pushes, many in one receive pass: each is dropped or shown, and a good tip after them still shows.</summary>
public sealed class TipPushFuzzTests : TipTest
{
    private static readonly string[] Names = ["reward", "name", "owner", "_code_", "_seq_", "Tip"];

    private readonly GameTestServer server = GameTestServer.Start();

    public TipPushFuzzTests()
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

    [Theory]
    [InlineData(41)]
    [InlineData(42)]
    [InlineData(43)]
    public void Damaged_tip_pushes_never_stop_the_client_nor_the_next_tip(int seed)
    {
        var random = new Random(seed);
        var agent = Agent("probe", decorate: t => WithAnimator(t, Tipping(0.05f)));
        OnlineServer.Game.Host = "127.0.0.1";
        OnlineServer.Game.Port = server.Port;
        OnlineServer.Game.Connect();
        Assert.True(StepUntil(() => OnlineServer.Game.Connected && server.Latest is not null), "no connection");

        for (var i = 0; i < 30; i++)
            _ = server.Latest!.PushAsync("show_tip_code", random.Next(4) == 0 ? HostileValues.Any(random, Names) : HostileValues.List(random, Names));
        _ = server.Latest!.PushAsync("show_tip_code", Envelope.List("probe", new Dictionary<string, object?> { ["name"] = "Mira" }));

        Assert.True(StepUntil(() => agent.running is not null), "the tip after the damaged pushes was not shown");
        Assert.True(OnlineServer.Game.Connected);
        // A damaged parameter map is logged by the tree writer with the record's path; nothing may reach the receive pass.
        var thrown = Logged.Entries.Where(e => e.Category == "Except" && !e.Message.StartsWith("Tip.", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.True(thrown.Count == 0, string.Join("\n\n", thrown.Take(3).Select(m => string.Join("\n", m.Split('\n').Take(5)))));
    }

    private bool StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                return false;
            Host.Step();
            Thread.Sleep(1);
        }

        return true;
    }
}
