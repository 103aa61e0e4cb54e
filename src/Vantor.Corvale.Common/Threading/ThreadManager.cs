namespace Vantor.Corvale.Common;

/// <summary>
/// The one bridge from other threads to the main thread (a queue drained once per frame) and the per-frame
/// handler list run by the engine pump.
/// </summary>
public sealed class ThreadManager : Singleton<ThreadManager>
{
    private const int QUEUE_CAPACITY = 128;
    private const int DRAIN_BUFFER_START = 16;

    // Exists from construction, so actions queued from a socket thread before the pump starts wait for the
    // first drain instead of failing on that thread.
    private readonly Queue<Action> actionOnMainQueue = new(QUEUE_CAPACITY);
    private Action?[] actionOnMainQueueDup = new Action?[DRAIN_BUFFER_START];
    private readonly Action actionOnMainProc;
    private bool mainInitialized;

    // Immutable handler list, replaced whole by compare-and-exchange. A plain array rather than a multicast
    // delegate: delegate combination shares invocation arrays between lists and loses updates under contention.
    private Action[] updateOnMain = [];

    public ThreadManager()
    {
        actionOnMainProc = ActionOnMainProc;
    }

    internal int DrainBufferLength => actionOnMainQueueDup.Length;

    /// <summary>Main thread, once, from the pump's start: appends the queue drain to the per-frame handlers.</summary>
    public void InitOnMainThread()
    {
        if (mainInitialized)
        {
            return;
        }

        mainInitialized = true;
        RegisterUpdateOnMain(actionOnMainProc);
    }

    /// <summary>Runs the handlers as they stand now, in the order added. A handler's exception ends the pass.</summary>
    public void UpdateOnMain()
    {
        var handlers = Volatile.Read(ref updateOnMain);
        for (var i = 0; i < handlers.Length; i++)
        {
            handlers[i]();
        }
    }

    /// <summary>Any thread.</summary>
    public void RegisterUpdateOnMain(Action update)
    {
        ArgumentNullException.ThrowIfNull(update);
        while (true)
        {
            var current = Volatile.Read(ref updateOnMain);
            var next = new Action[current.Length + 1];
            current.CopyTo(next, 0);
            next[^1] = update;
            if (Interlocked.CompareExchange(ref updateOnMain, next, current) == current)
            {
                return;
            }
        }
    }

    /// <summary>Any thread: removes the last registration equal to <paramref name="update"/> (same method and target).</summary>
    public void UnregisterUpdateFromMain(Action update)
    {
        ArgumentNullException.ThrowIfNull(update);
        while (true)
        {
            var current = Volatile.Read(ref updateOnMain);
            var index = Array.LastIndexOf(current, update);
            if (index < 0)
            {
                return;
            }

            var next = new Action[current.Length - 1];
            Array.Copy(current, next, index);
            Array.Copy(current, index + 1, next, index, next.Length - index);
            if (Interlocked.CompareExchange(ref updateOnMain, next, current) == current)
            {
                return;
            }
        }
    }

    /// <summary>Any thread → main thread: the action runs in the next drain.</summary>
    public void EnqueueOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (actionOnMainQueue)
        {
            actionOnMainQueue.Enqueue(action);
        }
    }

    private void ActionOnMainProc()
    {
        while (true)
        {
            int count;
            lock (actionOnMainQueue)
            {
                count = actionOnMainQueue.Count;
                if (count == 0)
                {
                    return;
                }

                var length = actionOnMainQueueDup.Length;
                while (length < count)
                {
                    length *= 2;
                }

                if (length != actionOnMainQueueDup.Length)
                {
                    actionOnMainQueueDup = new Action?[length];
                }
                else
                {
                    Array.Clear(actionOnMainQueueDup);
                }

                actionOnMainQueue.CopyTo(actionOnMainQueueDup!, 0);
                actionOnMainQueue.Clear();
            }

            // Outside the lock: actions may enqueue more, which this drain runs before it ends.
            var buffer = actionOnMainQueueDup;
            for (var i = 0; i < buffer.Length; i++)
            {
                var action = buffer[i];
                if (action is null)
                {
                    break;
                }

                buffer[i] = null;
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Execute action in mainUpdateActionQueue exception");
                }
            }
        }
    }
}
