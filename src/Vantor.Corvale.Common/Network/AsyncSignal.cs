using System.Threading.Tasks.Sources;

namespace Vantor.Corvale.Network;

/// <summary>
/// An auto-reset signal with one awaiting consumer, reusable without allocating: one <see cref="Set"/>
/// releases one wait; sets made while nobody waits collapse into one.
/// </summary>
internal sealed class AsyncSignal : IValueTaskSource
{
    const int Idle = 0, Signalled = 1, Waiting = 2;

    ManualResetValueTaskSourceCore<bool> core = new() { RunContinuationsAsynchronously = true };
    int state;

    /// <summary>Any thread.</summary>
    public void Set()
    {
        while (true)
        {
            int s = Volatile.Read(ref state);
            if (s == Signalled)
                return;
            if (s == Idle)
            {
                if (Interlocked.CompareExchange(ref state, Signalled, Idle) == Idle)
                    return;
            }
            else if (Interlocked.CompareExchange(ref state, Idle, Waiting) == Waiting)
            {
                core.SetResult(true);
                return;
            }
        }
    }

    /// <summary>Only one caller at a time; completes at once when a set is pending.</summary>
    public ValueTask WaitAsync()
    {
        if (Interlocked.CompareExchange(ref state, Idle, Signalled) == Signalled)
            return default;
        core.Reset();
        if (Interlocked.CompareExchange(ref state, Waiting, Idle) == Signalled)
        {
            Volatile.Write(ref state, Idle);
            return default;
        }
        return new ValueTask(this, core.Version);
    }

    void IValueTaskSource.GetResult(short token) => core.GetResult(token);

    ValueTaskSourceStatus IValueTaskSource.GetStatus(short token) => core.GetStatus(token);

    void IValueTaskSource.OnCompleted(Action<object?> continuation, object? state, short token,
        ValueTaskSourceOnCompletedFlags flags) => core.OnCompleted(continuation, state, token, flags);
}
