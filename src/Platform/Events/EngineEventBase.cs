namespace Vantor.Corvale.Platform.Events;

/// <summary>
/// What every engine event shares: the authored listeners from scene files, kept apart from the listeners
/// added at run time. Authored listeners run first. A failing listener is reported on the console and the
/// others still run. Main thread only.
/// </summary>
public abstract class EngineEventBase
{
    private const int MAX_NESTING = 32;

    private readonly List<AuthoredListener> authored = [];

    // What a call walks: replaced on every add, so listeners may be added during a call without a copy per call.
    private AuthoredListener[] authoredSnapshot = [];

    // Listeners that raise their own event again (directly or through others) would recurse until the stack
    // overflows, which no handler can catch: past this depth the inner call is dropped.
    private int nesting;

    public int AuthoredListenerCount => authored.Count;

    public IReadOnlyList<AuthoredListener> AuthoredListeners => authored;

    public abstract int RuntimeListenerCount { get; }

    /// <summary>The argument types a forwarding listener's method must take.</summary>
    public abstract Type[] ArgumentTypes { get; }

    public void AddAuthoredListener(AuthoredListener listener)
    {
        authored.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
        authoredSnapshot = [.. authored];
    }

    public void RemoveAllRuntimeListeners() => ClearRuntime();

    protected abstract void ClearRuntime();

    protected void InvokeAuthored(object?[]? args)
    {
        if (authored.Count == 0)
        {
            return;
        }

        foreach (var listener in authoredSnapshot)
        {
            listener.Invoke(args);
        }
    }

    protected void InvokeAuthored<T>(T arg)
    {
        foreach (var listener in authoredSnapshot)
        {
            listener.Invoke(arg);
        }
    }

    protected void InvokeAuthored<T1, T2>(T1 arg1, T2 arg2)
    {
        foreach (var listener in authoredSnapshot)
        {
            listener.Invoke(arg1, arg2);
        }
    }

    /// <summary>Copy-on-write so that invoking never allocates and listeners may add or remove during a call.</summary>
    protected static T[] With<T>(T[] listeners, T listener)
    {
        var grown = new T[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        return grown;
    }

    protected static T[] Without<T>(T[] listeners, T listener)
        where T : Delegate
    {
        var i = Array.LastIndexOf(listeners, listener);
        if (i < 0)
        {
            return listeners;
        }

        var shrunk = new T[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, i);
        Array.Copy(listeners, i + 1, shrunk, i, listeners.Length - i - 1);
        return shrunk;
    }

    /// <summary>False when this event is already raised too deep inside itself; pair a true with <see cref="Exit"/>.</summary>
    protected bool Enter()
    {
        if (nesting >= MAX_NESTING)
        {
            EngineConsole.LogWarning("An event raised itself " + MAX_NESTING + " deep through its listeners; the innermost call is dropped");
            return false;
        }

        nesting++;
        return true;
    }

    protected void Exit() => nesting--;

    protected static void Report(Exception e, Delegate listener) => EngineConsole.LogException(e, listener.Target);
}
