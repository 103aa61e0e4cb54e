using System.Collections.Concurrent;

namespace Vantor.Corvale.Platform.Animation;

/// <summary>
/// The method names clip events may call. Clips come with downloaded content, so, as with scene-file
/// listeners, only names allowed here are ever called; any other is reported once and skipped. Allow names at
/// start-up; reads come from the main thread.
/// </summary>
public static class ClipEventMethods
{
    /// <summary>The end-of-clip notice that self-destroying effects use.</summary>
    public const string AnimationFinished = "OnAnimationFinished";

    private static readonly ConcurrentDictionary<string, bool> Allowed = new(StringComparer.Ordinal) { [AnimationFinished] = true };
    private static readonly ConcurrentDictionary<string, bool> Reported = new(StringComparer.Ordinal);

    public static void Allow(string method)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        Allowed[method] = true;
    }

    public static bool IsAllowed(string method) => Allowed.ContainsKey(method);

    /// <summary>True when <paramref name="method"/> may be called; otherwise reports it (once per name) and returns false.</summary>
    internal static bool Check(string method)
    {
        if (Allowed.ContainsKey(method))
        {
            return true;
        }

        if (Reported.TryAdd(method, true))
        {
            EngineConsole.LogWarning("A clip event names the method \"" + method + "\", which is not allowed for clip events; it is skipped.");
        }

        return false;
    }
}
