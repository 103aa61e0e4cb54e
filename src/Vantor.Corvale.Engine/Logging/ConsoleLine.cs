using System.Globalization;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

/// <summary>How log entries are shown on the engine console: the time-and-frame prefix and the kind of line.</summary>
internal static class ConsoleLine
{
    /// <summary>"[HH:mm:ss.fff/frame] " on the main thread; off it the frame is "----" (and the milliseconds optional).</summary>
    public static string Prefix(bool onMainThread, bool millisecondsOffMain)
    {
        // Invariant culture: ':' in a time format is the culture's separator otherwise.
        var now = DateTime.Now;
        if (onMainThread)
        {
            return string.Format(CultureInfo.InvariantCulture, "[{0:HH:mm:ss.fff}/{1,4}] ", now, FrameTime.FrameCount);
        }

        return string.Format(CultureInfo.InvariantCulture, millisecondsOffMain ? "[{0:HH:mm:ss.fff}/----] " : "[{0:HH:mm:ss}/----] ", now);
    }

    /// <summary>Shows one entry: asserts are not shown, warnings and plain lines as such, anything else as an error.</summary>
    public static void Show(ConsoleMessageKind kind, string text, object? context)
    {
        // Only engine objects are worth naming on the console.
        var engineContext = context is SceneObject or Component ? context : null;
        switch (kind)
        {
            case ConsoleMessageKind.Assert:
                return;
            case ConsoleMessageKind.Warning:
                EngineConsole.LogWarning(text, engineContext);
                return;
            case ConsoleMessageKind.Log:
                EngineConsole.Log(text, engineContext);
                return;
            default:
                EngineConsole.LogError(text, engineContext);
                return;
        }
    }
}
