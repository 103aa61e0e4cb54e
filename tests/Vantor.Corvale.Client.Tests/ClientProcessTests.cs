using System.Globalization;
using Raylib_cs;
using Vantor.Corvale.Platform;
using Vantor.Corvale.TestServer;
using Vantor.Oxbel.Client;

namespace Vantor.Corvale.Client.Tests;

/// <summary>The real client process in a window (under Xvfb), against the test game server started here.</summary>
public sealed class ClientProcessTests : IDisposable
{
    private const string Program = "Vantor.Corvale.Client";

    private readonly TempFolder data = new();
    private readonly GameTestServer server = GameTestServer.Start();

    public ClientProcessTests()
    {
        server.ClientConnected += c => _ = c.PushAsync("dbase_update", new Dictionary<string, object?>
        {
            ["Heroes"] = Envelope.List(Hero("Mira"), Hero("Ode")),
        });
    }

    [SkippableFact]
    public void The_consent_page_shows_with_nothing_connected_and_after_agreement_the_launch_reaches_the_pushed_heroes()
    {
        WindowDisplay.Require();

        var consent = Run("consent.png", 20);
        Assert.Empty(server.Connections);
        AssertPixel(consent, 300, 216, dark: true, "the consent page's background where the hero rows will be");
        AssertPixel(consent, 390, 480, dark: false, "the Agree button");

        // What the page's Agree button stores; the next start goes straight on.
        var preferences = new PreferenceStore(data.Path);
        preferences.SetInt(PrivacyAgreementPage.AgreedPreference, 1);
        Assert.True(preferences.Save());

        var launched = Run("launched.png", 240);
        var device = File.ReadAllText(Path.Combine(data.Path, "device-id")).Trim();
        var (account, digest) = AuthRequest.Read(server.Received.First(m => m.Name == "request"));
        Assert.Equal(device, account);
        Assert.Equal(ClientSettings.Load().Gameplay.PasswordDigest, digest);
        AssertPixel(launched, 300, 216, dark: false, "the first hero row");
        AssertPixel(launched, 300, 340, dark: true, "below the two pushed heroes");
        var log = string.Join("\n", Directory.GetFiles(data.Path, "log_*.txt").Select(File.ReadAllText));
        Assert.Contains("Load lua game main", log, StringComparison.Ordinal);
        Assert.DoesNotContain(digest!, log, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        server.Dispose();
        data.Dispose();
    }

    private string Run(string screenshot, int frames)
    {
        var shot = data.Combine(screenshot);
        var (code, output, errors) = ChildProcess.Run(Program, ["--data-dir", data.Path, "--server", "127.0.0.1:" + server.Port.ToString(CultureInfo.InvariantCulture),
            "--screenshot", shot, "--frames", frames.ToString(CultureInfo.InvariantCulture)]);
        Assert.True(code == 0, output + errors);
        Assert.True(File.Exists(shot), output + errors);
        return shot;
    }

    private static void AssertPixel(string file, int x, int y, bool dark, string what)
    {
        var image = Raylib.LoadImage(file);
        try
        {
            var c = Raylib.GetImageColor(image, x, y);
            var light = c.R + c.G + c.B > 450;
            Assert.True(light != dark, $"{what}: pixel ({x}, {y}) is {c.R},{c.G},{c.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }


    private static Dictionary<string, object?> Hero(string name) => new() { ["name"] = name };
}
