using System.Diagnostics;
using System.Globalization;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Client;

/// <summary>Puts the canvas UI on the engine before the first scene, and ends the run after the frames the command line asks for.</summary>
internal static class ClientFrames
{
    public const int DefaultScreenshotFrame = 30;

    /// <summary>The renderer to draw with; none draws nothing (headless).</summary>
    public static RaylibRenderer? Renderer { get; set; }

    public static string? ScreenshotPath { get; set; }

    public static int? Frames { get; set; }

    /// <summary>Milliseconds since the operating system started this process (start-up figures on the console).</summary>
    public static long SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (long)(DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    [RunAtLoad(LoadPhase.BeforeFirstScene)]
    public static void InstallUi()
    {
        var host = EngineHost.Current!;
        UISystem.Install(host, (IRenderer?)Renderer ?? new NullRenderer(Bootstrap.Settings.Width, Bootstrap.Settings.Height));
        var drawn = false;
        host.AddPhaseHandler(FramePhase.Render, () =>
        {
            if (!drawn)
            {
                drawn = true;
                EngineConsole.Log(string.Create(CultureInfo.InvariantCulture, $"First frame drawn: frame {FrameTime.FrameCount}, {SinceProcessStart()} ms after the process started"));
            }
        });
        var last = Frames ?? (ScreenshotPath is null ? 0 : DefaultScreenshotFrame);
        if (last == 0)
        {
            return;
        }

        // The second half of a counted run (well after the launch) is timed: the steady frame time of the page shown.
        var frames = 0;
        var timedFrom = last / 2;
        long previous = 0, total = 0, slowest = 0;
        host.AddPhaseHandler(FramePhase.Layout, () =>
        {
            frames++;
            var now = Stopwatch.GetTimestamp();
            if (frames > timedFrom && frames <= last)
            {
                var span = now - previous;
                total += span;
                slowest = Math.Max(slowest, span);
            }

            previous = now;
            if (frames == last && timedFrom < last)
            {
                var ms = 1000.0 / Stopwatch.Frequency;
                EngineConsole.Log(string.Create(CultureInfo.InvariantCulture,
                    $"Frame time over frames {timedFrom + 1} to {last}: mean {total * ms / (last - timedFrom):F1} ms, slowest {slowest * ms:F1} ms"));
            }

            if (frames == last && ScreenshotPath is { } path && Renderer is { } renderer)
            {
                renderer.RequestScreenshot(path);
            }
            else if (frames == last + 1 || (frames == last && Renderer is null))
            {
                Application.Quit();
            }
        });
    }
}
