/*
 * Runs a real window through WindowHost for a few frames and closes it as a user would. The
 * CloseRequested callback does double duty: it sets up the scene on its first call and reports the
 * close on its fifth. HookLog is static, so it is cleared before and after the test.
 */
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Frame;

public sealed class WindowHostTests : IDisposable
{
    private readonly ConsoleCapture console = new();

    public WindowHostTests() => HookLog.Lines.Clear();

    [SkippableFact]
    public void The_window_opens_draws_frames_and_closes_through_the_quit_path()
    {
        WindowDisplay.Require();
        var rendered = 0;
        var window = new WindowHost(new WindowOptions { Width = 320, Height = 200, Title = "smoke", TargetFps = 0 });
        var frames = 0;
        // Asked before each frame. The render handler is added on the first call, ahead of the
        // first drawing, so rendered can match the frame count.
        window.CloseRequested = () =>
        {
            if (frames++ == 0)
            {
                window.Engine.AddPhaseHandler(FramePhase.Render, () => rendered++);
                new SceneObject("Watcher").AddComponent<Ticker>();
            }

            return frames == 5; // the close button, seen before the fifth frame
        };

        // The limit of 100 only stops the loop if the close request is ignored.
        var ran = window.Run(maxFrames: 100);

        Assert.Equal(5, ran);
        Assert.Equal(5, rendered); // the frame in which the close was seen still runs to its end
        Assert.Contains("Watcher.Ticker:quit", HookLog.Lines);
        Assert.Equal("Watcher.Ticker:destroyed", HookLog.Lines[^1]);
        Assert.Null(EngineHost.Current);
    }

    public void Dispose()
    {
        console.Dispose();
        HookLog.Lines.Clear();
    }
}
