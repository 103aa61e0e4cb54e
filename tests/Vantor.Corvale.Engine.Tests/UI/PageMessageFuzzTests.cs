using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;
using Mode = Vantor.Corvale.Engine.UI.Extension.UIPage.OverlayMode;

namespace Vantor.Corvale.Engine.Tests.UI;

/// <summary>Damaged "open_page" and "set_page_name" pushes, many in one receive pass, through the real connection.</summary>
public sealed class PageMessageFuzzTests : PageMessageTest
{
    private static readonly string[] Names = ["Bag", "Shop", "ShopRaw", "Main", "Items", "Missing"];

    public PageMessageFuzzTests()
    {
        AddPage("Probe", Mode.Stack);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Damaged_pushes_are_logged_and_a_good_push_after_them_still_opens_its_page(int seed)
    {
        var random = new Random(seed);
        Connect();

        var bodies = new List<byte[]>();
        for (var i = 0; i < 40; i++)
        {
            var name = random.Next(2) == 0 ? "open_page" : "set_page_name";
            object? payload = random.Next(4) == 0 ? HostileValues.Any(random, Names) : HostileValues.List(random, Names);
            bodies.Add(Envelope.Of(name, payload));
        }
        // "Probe" is never renamed by the pushes, so it opens only if the pass after them still works.
        bodies.Add(Envelope.Of("open_page", Envelope.List("Probe")));
        // Sent back to back before any frame is stepped, so one receive pass meets many of them.
        foreach (var body in bodies)
            _ = Server.Latest!.SendBodyAsync(body);

        Assert.True(StepUntil(() => Pages.GetPage("Probe") is { SceneObject.IsActiveInHierarchy: true }), "the page after the damaged pushes did not open");
        Assert.True(OnlineServer.Game.Connected);
        for (var i = 0; i < 30; i++)
            Host.Step();
        // Every refusal is a warning or a located load error, never an exception that escaped its handler.
        Assert.DoesNotContain(Logged.Entries, e => e.Category == "Except");
    }
}
