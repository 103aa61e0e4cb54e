namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// Ends a call from the host into Lua that runs past its limit, or past the deadline of a time-limited call within
/// it. A timer looks at the call in progress a few times per limit; once it has seen the same call for the whole
/// limit, or finds the deadline passed, it sets a count hook of one instruction, and a call hook, on the Lua threads
/// the call runs on, and that hook raises the limit's error. The call hook reaches loops of the library that call
/// functions (metamethods written in C) but run no Lua instruction, where the bridge's own count hook of a
/// time-limited call never fires. Code within its limit runs with no hook at all,
/// and a call only numbers itself, so calls stay cheap. Calls on the main thread, except <see cref="Tick"/>, which
/// runs on a timer thread.
/// </summary>
internal sealed class LuaWatchdog : IDisposable
{
    private readonly object gate = new();
    private readonly int ticksPerLimit;
    private readonly IntPtr mainThread;
    private readonly System.Diagnostics.Stopwatch clock;

    /// <summary>The debug library's hook, which runs the Lua hook registered for the thread it fires on.</summary>
    private readonly IntPtr hook;

    /// <summary>The call's Lua threads, the main one first; coroutines are held in the registry while listed.</summary>
    private readonly List<(IntPtr Thread, int Reference)> threads = [];
    private readonly Timer timer;

    /// <summary>The number of the call in progress, 0 between calls.</summary>
    private long call;
    private long lastCall;

    /// <summary>The call found overdue: a call is overdue while this is its number.</summary>
    private long overdueCall;

    // The timer's own: the call it saw last, and at how many ticks since.
    private long seenCall;
    private int seenTicks;

    /// <summary>The deadline of the innermost time-limited call on the clock, in milliseconds; 0 without one.</summary>
    private long withinDeadline;

    /// <summary>Whether the timer has set hooks that the end of the call must clear.</summary>
    private bool hooked;
    private bool disposed;

    /// <param name="limit">The limit of every call from the host; null when only time-limited calls have one.</param>
    public LuaWatchdog(IntPtr mainThread, IntPtr hook, TimeSpan? limit, System.Diagnostics.Stopwatch clock)
    {
        this.mainThread = mainThread;
        this.hook = hook;
        this.clock = clock;
        threads.Add((mainThread, 0));
        var period = TimeSpan.FromMilliseconds(50);
        if (limit is { } callLimit)
        {
            Message = LuaState.TimeLimitMessage((long)Math.Ceiling(callLimit.TotalMilliseconds));
            period = TimeSpan.FromTicks(Math.Clamp(callLimit.Ticks / 4, TimeSpan.TicksPerMillisecond * 10, TimeSpan.TicksPerMillisecond * 250));
            // A call seen again this many ticks after it was first seen has run at least the limit.
            ticksPerLimit = (int)Math.Ceiling(callLimit / period);
        }

        // Main thread -> timer thread: the timer reads the call's number and deadline (volatile, on the shared clock) and
        // sets hooks, under the gate.
        timer = new Timer(_ => Tick(), null, period, period);
    }

    /// <summary>The error an overdue call ends with; null without a limit on every call.</summary>
    public string? Message { get; }

    /// <summary>The deadline of the innermost time-limited call (in milliseconds on the clock), 0 when there is none.</summary>
    public void SetWithin(long deadline) => Volatile.Write(ref withinDeadline, deadline);

    /// <summary>Whether the call in progress has run past its limit.</summary>
    public bool Overdue
    {
        get
        {
            var current = Volatile.Read(ref call);
            return current != 0 && Volatile.Read(ref overdueCall) == current;
        }
    }

    /// <summary>An outermost call from the host begins.</summary>
    public void Begin() => Volatile.Write(ref call, ++lastCall);

    /// <summary>The outermost call has returned: clears what the timer set and lets go of the coroutines.</summary>
    public void End()
    {
        Volatile.Write(ref call, 0);
        // A hook the timer sets after this read finds the next call not overdue and turns itself off.
        if (threads.Count == 1 && !Volatile.Read(ref hooked))
        {
            return;
        }

        lock (gate)
        {
            if (hooked)
            {
                foreach (var (thread, _) in threads)
                {
                    LuaNative.lua_sethook(thread, IntPtr.Zero, 0, 0);
                }

                hooked = false;
            }

            Truncate(1);
        }
    }

    /// <summary>
    /// The coroutine at index 1 of <paramref name="l"/>'s stack is about to be resumed by <paramref name="l"/>: it
    /// joins the call's threads after its resumer, in place of any listed after it (they are no longer running).
    /// </summary>
    public void Resuming(IntPtr l)
    {
        var coroutine = LuaNative.lua_tothread(l, 1);
        if (coroutine == IntPtr.Zero)
        {
            return;
        }

        // Anchored before the gate is taken: the registry may grow, and a collection may run finalizers.
        LuaNative.lua_pushvalue(l, 1);
        var reference = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
        lock (gate)
        {
            var resumer = threads.Count;
            for (var i = 0; i < threads.Count; i++)
            {
                if (threads[i].Thread == l)
                {
                    resumer = i + 1;
                    break;
                }
            }

            Truncate(resumer);
            threads.Add((coroutine, reference));
            if (Overdue || WithinPassed())
            {
                LuaNative.lua_sethook(coroutine, hook, LuaNative.MaskCount | LuaNative.MaskCall, 1);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            timer.Dispose();
        }
    }

    private void Tick()
    {
        lock (gate)
        {
            var current = Volatile.Read(ref call);
            if (disposed || current == 0)
            {
                seenCall = current;
                seenTicks = 0;
                return;
            }

            var due = false;
            if (current != seenCall)
            {
                seenCall = current;
                seenTicks = 0;
            }
            else if (Message is not null && ++seenTicks >= ticksPerLimit)
            {
                Volatile.Write(ref overdueCall, current);
                due = true;
            }

            if (!due && !WithinPassed())
            {
                return;
            }

            hooked = true;
            // Again at every tick while the call runs: a script's own hook may have replaced this one.
            foreach (var (thread, _) in threads)
            {
                LuaNative.lua_sethook(thread, hook, LuaNative.MaskCount | LuaNative.MaskCall, 1);
            }
        }
    }

    /// <summary>Whether a time-limited call is in progress and past its deadline. Any thread.</summary>
    private bool WithinPassed()
    {
        var deadline = Volatile.Read(ref withinDeadline);
        return deadline != 0 && Volatile.Read(ref call) != 0 && clock.ElapsedMilliseconds > deadline;
    }

    private void Truncate(int count)
    {
        for (var i = threads.Count - 1; i >= count; i--)
        {
            LuaNative.luaL_unref(mainThread, LuaNative.RegistryIndex, threads[i].Reference);
        }

        if (threads.Count > count)
        {
            threads.RemoveRange(count, threads.Count - count);
        }
    }
}
