/*
 * Runs the built client as a separate process on a private display, with a game server inside the
 * test process, and judges it from outside. Clicks go in through ClientWindow at fixed window
 * coordinates; results come back as exit codes, output lines, files in the data folder, messages
 * the server received and pixels of a screenshot. Most runs pass a frame count, so the client ends
 * by itself and the test waits for that exit before it reads the screenshot. Every client of one
 * test shares the same data folder, so an agreement stored by one run is seen by the next.
 */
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

    /// <summary>
    /// Holds the client's preferences, device id, logs and screenshots; a new one for each test,
    /// since xUnit builds a new instance of the class per test.
    /// </summary>
    private readonly TempFolder data = new();
    private readonly GameTestServer server = GameTestServer.Start();

    // Windows that other test processes open on the shared display could cover the client's and take its clicks.
    private readonly PrivateDisplay display = PrivateDisplay.Start();

    public ClientProcessTests()
    {
        // Each connection is pushed two heroes at once, without waiting for a request. The push is
        // not awaited, so the handler returns straight away.
        server.ClientConnected += c => _ = c.PushAsync("dbase_update", new Dictionary<string, object?>
        {
            ["Heroes"] = Envelope.List(Hero("Mira"), Hero("Ode")),
        });
    }

    [SkippableFact]
    public void The_consent_page_shows_with_nothing_connected_and_a_click_on_agree_launches_to_the_pushed_heroes()
    {
        WindowDisplay.Require();
        ClientWindow.Require();

        // A run of 20 frames without input shows the page as it first appears. The pixel at (300,
        // 216) is the key one: dark now, and light once a hero row covers it.
        var consent = Run("consent.png", 20);
        Assert.Empty(server.Connections);
        AssertPixel(consent, 300, 216, dark: true, "the consent page's background where the hero rows will be");
        AssertPixel(consent, 390, 480, dark: false, "the Agree button");

        var shot = data.Combine("launched.png");
        using (var client = Start("--screenshot", shot, "--frames", "420"))
        {
            // A click sent before the window draws could be lost, so the first frame is awaited.
            // The server must still have no connection at this point, which ties the later one to
            // the click.
            client.WaitForLine("First frame drawn");
            Assert.Empty(server.Connections);
            ClientWindow.Click(display.Name, client.Id, 390, 480);
            Assert.Equal(0, client.WaitForExit());
            client.WaitForLine("Launched: frame");
        }

        // A new store reads the folder afresh, so this checks what the client wrote to disk and
        // not a value in memory.
        Assert.Equal(1, new PreferenceStore(data.Path).GetInt(PrivacyAgreementPage.AgreedPreference));
        var device = File.ReadAllText(Path.Combine(data.Path, "device-id")).Trim();
        // The login the server received must carry the device id from the data folder as its
        // account and the digest from the client's settings.
        var (account, digest) = AuthRequest.Read(server.Received.First(m => m.Name == "request"));
        Assert.Equal(device, account);
        Assert.Equal(ClientSettings.Load().Gameplay.PasswordDigest, digest);
        AssertPixel(shot, 300, 216, dark: false, "the first hero row");
        // With two heroes the list ends above y = 340; a third row or a stretched one would light
        // this pixel.
        AssertPixel(shot, 300, 340, dark: true, "below the two pushed heroes");

        // The stored agreement: the next start goes straight on to the game.
        var again = Run("again.png", 240);
        AssertPixel(again, 300, 216, dark: false, "the first hero row after a restart");
        var log = string.Join("\n", Directory.GetFiles(data.Path, "log_*.txt").Select(ReadShared));
        Assert.Contains("Load lua game main", log, StringComparison.Ordinal);
        // Splitting on a text that occurs twice gives three pieces, so length minus one is the
        // number of launches: one after the click, one after the restart.
        Assert.Equal(2, log.Split("Launched: frame").Length - 1);
        // The password digest goes to the server but must not reach the log files.
        Assert.DoesNotContain(digest!, log, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_click_on_disagree_on_a_fresh_folder_quits_with_nothing_sent()
    {
        WindowDisplay.Require();
        ClientWindow.Require();

        using (var client = Start())
        {
            client.WaitForLine("First frame drawn");
            // No frame count is given here, so the client's exit comes from the click on Disagree
            // and not from running out of frames.
            ClientWindow.Click(display.Name, client.Id, 640, 480);
            Assert.Equal(0, client.WaitForExit());
            Assert.DoesNotContain("Launched: frame", client.Output, StringComparison.Ordinal);
        }

        Assert.Empty(server.Connections);
        Assert.Empty(server.Received);
        Assert.Equal(0, new PreferenceStore(data.Path).GetInt(PrivacyAgreementPage.AgreedPreference));
    }

    [SkippableFact]
    public void The_sample_games_greet_button_sends_a_request_to_the_embedded_server_and_shows_the_reply()
    {
        WindowDisplay.Require();
        ClientWindow.Require();
        var preferences = new PreferenceStore(data.Path);
        // The agreement is stored before the client starts, so it skips the consent page. Save
        // must succeed first, as the client is another process and sees only what is on disk.
        preferences.SetInt(PrivacyAgreementPage.AgreedPreference, 1);
        Assert.True(preferences.Save());

        // No --server: the client serves the sample game itself.
        var shot = data.Combine("greet.png");
        using var client = ChildProcess.Start(Program, ["--data-dir", data.Path, "--screenshot", shot, "--frames", "600"], display.Environment);
        client.WaitForLine("Launched: frame");

        // The game script opens the page once launched; its template loads in the frames after that.
        Thread.Sleep(1500);
        ClientWindow.Click(display.Name, client.Id, 900, 590);
        Assert.Equal(0, client.WaitForExit());
        Assert.True(AnyLight(shot), "the reply label shows the server's answer");
    }

    [SkippableFact]
    public void The_window_has_the_settings_title_and_a_resize_re_lays_the_page()
    {
        WindowDisplay.Require();
        ClientWindow.Require();

        var shot = data.Combine("resized.png");
        using var client = Start("--screenshot", shot, "--frames", "90");
        client.WaitForLine("First frame drawn");
        Assert.Equal(ClientSettings.Load().Title, ClientWindow.Title(display.Name, client.Id));
        // The resize has to arrive while the 90 frames are still running, so that the last picture
        // shows the page laid out anew.
        ClientWindow.Resize(display.Name, client.Id, 800, 600);
        Assert.Equal(0, client.WaitForExit());

        // The page is scaled to the new size (by about 0.72 from its 1280x720) around the new centre: Agree's left part
        // near (400 - 250 x 0.72 - 60, 300 + 120 x 0.72).
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((800, 600), (image.Width, image.Height));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        // Worked through: 400 - 180 - 60 = 160, and 300 + 86.4 gives about 387. The 60 moves the
        // point from the button's middle towards its left part.
        AssertPixel(shot, 160, 387, dark: false, "the Agree button at the centre of the resized window");
        // Guards against a page that kept its old layout: the button would then still light its
        // old place.
        AssertPixel(shot, 390, 480, dark: true, "where the Agree button was before the resize");
    }

    public void Dispose()
    {
        server.Dispose();
        display.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// The fixed arguments come first and the test's own are added after them. The server's port is
    /// known only at run time, so it is read from the running server.
    /// </summary>
    private ChildProcess Start(params string[] args) =>
        ChildProcess.Start(Program, ["--data-dir", data.Path, "--server", "127.0.0.1:" + server.Port.ToString(CultureInfo.InvariantCulture), .. args], display.Environment);

    // The client still has its log open for writing.
    private static string ReadShared(string file)
    {
        // Sharing must allow writing, or the open would clash with a handle that is still writing
        // to the log.
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Runs the client to its end and returns the screenshot's path. Exit code and file are checked
    /// here, with the client's output as the message, so a failed start is not mistaken for a wrong
    /// pixel later.
    /// </summary>
    private string Run(string screenshot, int frames)
    {
        var shot = data.Combine(screenshot);
        var (code, output, errors) = ChildProcess.Run(Program, ["--data-dir", data.Path, "--server", "127.0.0.1:" + server.Port.ToString(CultureInfo.InvariantCulture),
            "--screenshot", shot, "--frames", frames.ToString(CultureInfo.InvariantCulture)], display.Environment);
        Assert.True(code == 0, output + errors);
        Assert.True(File.Exists(shot), output + errors);
        return shot;
    }

    // Whether the reply label's row (empty until a reply comes) has text in it.
    private static bool AnyLight(string file)
    {
        var image = Raylib.LoadImage(file);
        try
        {
            // Every second pixel in both directions is enough to hit a letter's stroke: 210
            // columns by 14 rows, 2940 points at most, and the first light one ends the search.
            for (var x = 680; x < 1100; x += 2)
            {
                for (var y = 636; y < 664; y += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R + c.G + c.B > 450)
                    {
                        return true;
                    }
                }
            }

            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void AssertPixel(string file, int x, int y, bool dark, string what)
    {
        var image = Raylib.LoadImage(file);
        try
        {
            var c = Raylib.GetImageColor(image, x, y);
            // The three channels add up to 765 at most, so light means an average above 150. A
            // pixel of 20,20,30 sums to 70 and passes only as dark; one of 200,200,200 sums to 600
            // and passes only as light.
            var light = c.R + c.G + c.B > 450;
            Assert.True(light != dark, $"{what}: pixel ({x}, {y}) is {c.R},{c.G},{c.B}");
        }
        finally
        {
            // The image is native memory that the garbage collector does not free, so it is
            // released even when the assertion throws.
            Raylib.UnloadImage(image);
        }
    }


    private static Dictionary<string, object?> Hero(string name) => new() { ["name"] = name };
}
