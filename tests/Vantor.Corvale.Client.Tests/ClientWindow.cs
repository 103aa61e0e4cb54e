using System.Diagnostics;
using System.Globalization;

namespace Vantor.Corvale.Client.Tests;

/// <summary>Another process's window on the test display, seen and driven through xdotool: real pointer input, its title, its size.</summary>
internal static class ClientWindow
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Skips the test when xdotool is missing, unless CORVALE_REQUIRE_DISPLAY=1 makes that a failure (as in CI).</summary>
    public static void Require()
    {
        var found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xdotool")));
        if (!found && Environment.GetEnvironmentVariable("CORVALE_REQUIRE_DISPLAY") == "1")
        {
            Assert.Fail("CORVALE_REQUIRE_DISPLAY=1 but xdotool is not installed");
        }

        Skip.IfNot(found, "clicking into the client's window needs xdotool");
    }

    /// <summary>Presses and releases the left button at (x, y) of the window of process <paramref name="pid"/>.</summary>
    public static void Click(string? display, int pid, int x, int y)
    {
        // Other tests' windows may share the display: ours goes on top first, so the click lands in it. Press and
        // release are apart by a few frames: a press released within one frame is never seen as a click.
        var window = Window(display, pid);
        Run(display, "windowraise", window, "mousemove", "--window", window, Text(x), Text(y), "sleep", "0.2", "mousedown", "1", "sleep", "0.2", "mouseup", "1");
    }

    public static string Title(string? display, int pid) => Run(display, "getwindowname", Window(display, pid)).TrimEnd('\n');

    public static void Resize(string? display, int pid, int width, int height) => Run(display, "windowsize", Window(display, pid), Text(width), Text(height));

    private static string Window(string? display, int pid) => Run(display, "search", "--sync", "--pid", Text(pid)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs xdotool on <paramref name="display"/>, or on the test's own display when it is null.</summary>
    private static string Run(string? display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill();
            Assert.Fail("xdotool " + string.Join(' ', args) + " did not end");
        }

        Assert.True(process.ExitCode == 0, "xdotool " + string.Join(' ', args) + ": " + errors.Result);
        return output.Result;
    }
}
