namespace Vantor.Corvale.Platform.Frame;

/// <summary>
/// The main thread's synchronisation context: posted work (await continuations, async void faults) runs
/// once per frame in the continuation phase. Any thread may post; only the main thread pumps.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly object gate = new();
    private readonly int mainThread;
    private volatile bool closed;
    private List<(SendOrPostCallback Callback, object? State)> posted = [];
    private List<(SendOrPostCallback Callback, object? State)> running = [];

    internal FrameSynchronizationContext(int mainThread) => this.mainThread = mainThread;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);

        // Thread boundary: any thread hands work to the main thread here.
        lock (gate)
        {
            posted.Add((d, state));
        }
    }

    /// <summary>Runs at once on the main thread; from another thread, waits until the next pump has run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == mainThread)
        {
            d(state);
            return;
        }

        if (closed)
        {
            throw new InvalidOperationException("The engine has stopped; nothing runs on its main thread any more.");
        }

        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception e)
                {
                    failure = e;
                }
                finally
                {
                    done.Set();
                }
            },
            null);
        while (!done.Wait(100))
        {
            if (closed)
            {
                throw new InvalidOperationException("The engine stopped before the work sent to its main thread ran.");
            }
        }

        if (failure is not null)
        {
            throw new InvalidOperationException("Work sent to the main thread failed.", failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>The host has stopped: senders waiting for the main thread are released with an error.</summary>
    internal void Close() => closed = true;

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    internal void Pump()
    {
        lock (gate)
        {
            if (posted.Count == 0)
            {
                return;
            }

            (posted, running) = (running, posted);
        }

        foreach (var (callback, state) in running)
        {
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                // An async void method that failed lands here with its original stack trace.
                EngineConsole.LogException(e);
            }
        }

        running.Clear();
    }
}
