namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// Ends a call from the host into Lua that runs past its limit. A timer looks at the call in progress a few times per
/// limit; once it has seen the same call for the whole limit, it sets a count hook of one instruction on the Lua
/// threads the call runs on, and that hook raises the limit's error. Code within its limit runs with no hook at all,
/// and a call only numbers itself, so calls stay cheap. Calls on the main thread, except <see cref="Tick"/>, which
/// runs on a timer thread.
/// </summary>
internal sealed class LuaWatchdog : IDisposable
{
    private readonly object gate = new();
    private readonly int ticksPerLimit;
    private readonly IntPtr mainThread;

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

    /// <summary>Whether the timer has set hooks that the end of the call must clear.</summary>
    private bool hooked;
    private bool disposed;

    public LuaWatchdog(IntPtr mainThread, IntPtr hook, TimeSpan limit)
    {
        this.mainThread = mainThread;
        this.hook = hook;
        Message = LuaState.TimeLimitMessage((long)Math.Ceiling(limit.TotalMilliseconds));
        threads.Add((mainThread, 0));
        var period = TimeSpan.FromTicks(Math.Clamp(limit.Ticks / 4, TimeSpan.TicksPerMillisecond * 10, TimeSpan.TicksPerMillisecond * 250));
        // A call seen again this many ticks after it was first seen has run at least the limit.
        ticksPerLimit = (int)Math.Ceiling(limit / period);
        // Main thread -> timer thread: the timer reads the call's number and sets hooks, under the gate.
        timer = new Timer(_ => Tick(), null, period, period);
    }

    /// <summary>The error an overdue call ends with.</summary>
    public string Message { get; }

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
            if (Overdue)
            {
                LuaNative.lua_sethook(coroutine, hook, LuaNative.MaskCount, 1);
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
            if (disposed || current == 0 || current != seenCall)
            {
                seenCall = current;
                seenTicks = 0;
                return;
            }

            if (++seenTicks < ticksPerLimit)
            {
                return;
            }

            Volatile.Write(ref overdueCall, current);
            hooked = true;
            // Again at every tick while the call runs: a script's own hook may have replaced this one.
            foreach (var (thread, _) in threads)
            {
                LuaNative.lua_sethook(thread, hook, LuaNative.MaskCount, 1);
            }
        }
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
