using Vantor.Corvale.Engine;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Demo;

/// <summary>Puts the canvas UI on the window's engine before the scene loads, opens the optional page after it, and takes the optional screenshot.</summary>
internal static class DemoStartup
{
    public static string? ScreenshotPath { get; set; }

    public static string? PageName { get; set; }

    public static int ScreenshotFrame { get; set; } = 30;

    public static string? TipCode { get; set; }

    private static (string Host, int Port)? server;

    /// <summary>Takes "host:port"; false for anything else.</summary>
    public static bool TrySetServer(string text)
    {
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
        {
            return false;
        }

        server = (text[..colon], port);
        return true;
    }

    [RunAtLoad(LoadPhase.BeforeFirstScene)]
    public static void InstallUi()
    {
        var host = EngineHost.Current!;
        var renderer = new RaylibRenderer();
        UISystem.Install(host, renderer);
        if (ScreenshotPath is { } path)
        {
            var frames = 0;
            host.AddPhaseHandler(FramePhase.Layout, () =>
            {
                if (++frames == ScreenshotFrame)
                {
                    renderer.RequestScreenshot(path);
                }
                else if (frames == ScreenshotFrame + 1)
                {
                    Vantor.Corvale.Platform.Application.Quit();
                }
            });
        }
    }

    [RunAtLoad(LoadPhase.AfterFirstScene)]
    public static void ShowTip()
    {
        // What the client's bootstrap does for tips; the demo stands in for it.
        TipSceneObjectManager.Instance.Init();
        TweenTipRunBehaviourManager.OnInit();
        if (TipCode is { } code)
        {
            _ = ShowTipAsync(code);
        }
    }

    // The tip agent comes with the content's "tips" template, laid over the scene on its own canvas.
    private static async Task ShowTipAsync(string code)
    {
        if (await ContentAssets.InstantiateAsync("tips", null, null, false, ["ui"]) is null)
        {
            Console.Error.WriteLine("the content has no \"tips\" template");
            return;
        }

        TipManager.New(code, ["text", "奖励 +100 gold"]);
    }

    [RunAtLoad(LoadPhase.AfterFirstScene)]
    public static void Connect()
    {
        if (server is not { } s)
        {
            return;
        }

        // What the client's start-up does for the game connection; the demo stands in for it.
        MessageResolvers.Install(null, EngineMessages.Resolver);
        EngineMainUpdate.Instance.Init();
        OnlineServer.Game.Host = s.Host;
        OnlineServer.Game.Port = s.Port;
        OnlineServer.Game.Connect();
    }

    [RunAtLoad(LoadPhase.AfterFirstScene)]
    public static void OpenPage()
    {
        if (PageName is { } page)
        {
            UIManager.Instance.OpenAndForget(page, "", null);
        }
    }
}
