using Vantor.Corvale.Platform.Events;

namespace Vantor.Corvale.Platform;

/// <summary>Quitting the application. Main thread only.</summary>
public static class Application
{
    /// <summary>Raised once when the application quits, after the components' quit hooks and before teardown.</summary>
    public static event Action? Quitting;

    public static bool IsQuitRequested { get; private set; }

    public static bool IsQuitting { get; private set; }

    /// <summary>Asks to quit; honoured at the end of the current frame, so the caller's step runs to its end.</summary>
    public static void Quit() => IsQuitRequested = true;

    internal static void Reset()
    {
        IsQuitRequested = false;
        IsQuitting = false;
        Quitting = null;
    }

    internal static void RaiseQuitting()
    {
        IsQuitting = true;
        Listeners.Raise(Quitting);
    }
}
