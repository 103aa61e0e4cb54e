using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;
using Mode = Vantor.Corvale.Engine.UI.Extension.UIPage.OverlayMode;

namespace Vantor.Corvale.Engine.Tests.UI;

/// <summary>Pages fed by the test game server over loopback: the page messages installed, "ShopRaw" and "Bag" in the catalogue.</summary>
public abstract class PageMessageTest : PageTest
{
    protected PageMessageTest()
    {
        MessageResolvers.Install(null, EngineMessages.Resolver);
        EngineMainUpdate.Instance.Init();
        AddPage("ShopRaw", Mode.Stack, new PanelSpec("Main"), new PanelSpec("Items"));
        AddPage("Bag", Mode.Stack);
    }

    protected GameTestServer Server { get; } = GameTestServer.Start();

    public override void Dispose()
    {
        Vantor.Corvale.Engine.SyncServerTime.RemoveStep();
        OnlineServer.Game.Close();
        Server.Dispose();
        base.Dispose();
    }

    /// <summary>Starts the host and the pages and connects the game connection to the server.</summary>
    protected void Connect()
    {
        Start();
        Pages.Init();
        OnlineServer.Game.Host = "127.0.0.1";
        OnlineServer.Game.Port = Server.Port;
        OnlineServer.Game.Connect();
        Assert.True(StepUntil(() => OnlineServer.Game.Connected && Server.Latest is not null), "no connection");
    }
}
