using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;

namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// One Lua 5.4 state with the standard libraries, the host bridge and the sandbox. Main thread only: every
/// member, every Lua callback and every reference's <see cref="LuaRef.Dispose"/> run on the thread that made it.
/// </summary>
public sealed unsafe class LuaState : IDisposable
{
    private static readonly ConcurrentDictionary<IntPtr, LuaState> Live = new();

    private readonly KeraLua.Lua lua;
    private readonly LuaStateOptions options;
    private readonly KeraLua.LuaWarnFunction warn;
    private readonly StringBuilder warning = new();
    private readonly int[] boot = new int[(int)BootFunction.Count];
    private readonly ConcurrentQueue<int> unreferenced = new();
    private readonly Dictionary<(IntPtr Function, Type Type), WeakReference<Delegate>> delegates = [];
    private readonly ConditionalWeakTable<Delegate, LuaFunction> functionOf = new();
    private readonly int cellMetatable;
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private int delegatePruneAt = 256;
    private (string Message, Exception Exception)? lastHostError;
    private LuaTable? globals;
    /// <summary>Made as soon as the bridge has booted; every call after that has it.</summary>
    private LuaWatchdog? watchdog;
    private LuaMemoryLimit? memory;

    /// <summary>The innermost <see cref="LuaFunction.CallWithin"/> in progress: its deadline on the clock, and its error.</summary>
    private (long Deadline, string Message)? within;
    private int callDepth;
    private bool disposed;

    /// <summary>Scripts' finalizers are queued, to be run when the outermost call ends; whether they are running.</summary>
    private bool finalizersDue;
    private bool finalizing;

    public LuaState(LuaStateOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.CallTimeLimit is { } callTimeLimit)
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(callTimeLimit, TimeSpan.Zero, nameof(options));
        }

        if (options.MemoryLimit is { } memoryLimit)
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(memoryLimit, nameof(options));
        }

        this.options = options;
        lua = new KeraLua.Lua(openLibs: true) { Encoding = Encoding.UTF8 };
        // The state is closed by Dispose on the main thread only, never by a finalizer on its own thread.
        GC.SuppressFinalize(lua);
        MainThread = lua.Handle;
        Current = MainThread;
        Live[MainThread] = this;
        LuaNative.lua_atpanic(MainThread, HostEntry.PanicPointer);
        warn = OnWarning;
        lua.SetWarningFunction(warn, IntPtr.Zero);

        var l = MainThread;
        LuaNative.NewTable(l);
        LuaNative.PushString(l, "__gc"u8);
        LuaNative.lua_pushcclosure(l, HostEntry.FreeCellPointer, 0);
        LuaNative.lua_rawset(l, -3);
        cellMetatable = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);

        Objects = new HostObjectTable(this);
        Objects.Initialise(l);
        Bindings = new HostBindings(this, options.HostTypes);
        Boot();
        // The bridge registered its hook for the main thread with a count that never comes: keep the debug
        // library's hook function for the watchdog, and leave the thread without a hook until a call is overdue.
        var hook = LuaNative.lua_gethook(l);
        LuaNative.lua_sethook(l, IntPtr.Zero, 0, 0);
        watchdog = new LuaWatchdog(l, hook, options.CallTimeLimit, clock);

        if (options.MemoryLimit is { } bytes)
        {
            var inUse = (nuint)lua.GarbageCollector(KeraLua.LuaGC.Count, 0) * 1024 + (nuint)lua.GarbageCollector(KeraLua.LuaGC.Countb, 0);
            memory = new LuaMemoryLimit(l, bytes, inUse);
        }
    }

    internal enum BootFunction
    {
        Wrap,
        WrapMultiple,
        Handler,
        Get,
        Set,
        MakeInstanceMetatable,
        MakeClass,
        Limited,
        FinalizePending,
        FinalizeAll,
        Count,
    }

    /// <summary>The table of globals.</summary>
    public LuaTable Globals => globals ??= MakeGlobals();

    internal IntPtr MainThread { get; }

    /// <summary>The thread host code runs on: the Lua thread of the host call in progress, else the main thread.</summary>
    internal IntPtr Current { get; set; }

    internal HostObjectTable Objects { get; }

    internal HostBindings Bindings { get; }

    /// <summary>The limit on the state's memory, null when it has none.</summary>
    internal LuaMemoryLimit? Memory => memory;

    /// <summary>How many host objects Lua holds (a diagnostic for leaks).</summary>
    public int HostObjectCount => Objects.Count;

    public LuaTable NewTable()
    {
        var l = Enter();
        LuaNative.NewTable(l);
        return TakeTable(l);
    }

    /// <summary>Compiles a text chunk without running it; its <c>_ENV</c> is <paramref name="env"/> (the globals when null).</summary>
    public LuaFunction Compile(string chunk, string chunkName, LuaTable? env = null)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        var max = Encoding.UTF8.GetMaxByteCount(chunk.Length);
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(max);
        try
        {
            var length = Encoding.UTF8.GetBytes(chunk, buffer);
            return Compile(buffer.AsSpan(0, length), chunkName, env);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Compiles UTF-8 Lua text (a byte-order mark is skipped); binary chunks are refused.</summary>
    public LuaFunction Compile(ReadOnlySpan<byte> utf8Chunk, string chunkName, LuaTable? env = null)
    {
        ArgumentNullException.ThrowIfNull(chunkName);
        if (utf8Chunk.StartsWith("\uFEFF"u8))
        {
            utf8Chunk = utf8Chunk[3..];
        }

        var l = Enter();
        var top = LuaNative.lua_gettop(l);
        var nameLength = Encoding.UTF8.GetByteCount(chunkName);
        Span<byte> name = nameLength < 1024 ? stackalloc byte[nameLength + 1] : new byte[nameLength + 1];
        Encoding.UTF8.GetBytes(chunkName, name);
        name[nameLength] = 0;
        int status;
        fixed (byte* code = utf8Chunk)
        fixed (byte* namePointer = name)
        fixed (byte* mode = "t\0"u8)
        {
            status = LuaNative.luaL_loadbufferx(l, code, (nuint)utf8Chunk.Length, namePointer, mode);
        }

        if (status != LuaNative.StatusOk)
        {
            var error = TakeError(l);
            LuaNative.lua_settop(l, top);
            throw error;
        }

        if (env is not null)
        {
            env.PushOnto(this, l);
            LuaNative.lua_setupvalue(l, -2, 1);
        }

        return TakeFunction(l);
    }

    /// <summary>Compiles and runs a chunk; its results in their natural host form.</summary>
    public object?[] DoString(string chunk, string chunkName, LuaTable? env = null)
    {
        using var function = Compile(chunk, chunkName, env);
        return function.Call();
    }

    /// <summary>Sets a global (through the globals' metatable, so a strict one raises a <see cref="LuaException"/>).</summary>
    public void SetGlobal<T>(string name, T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Globals.Set(name, value);
    }

    /// <summary>A global converted to <typeparamref name="T"/> (the default for nil or a value of another type).</summary>
    public T? GetGlobal<T>(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Globals.Get<T>(name);
    }

    /// <summary>Pushes a host value onto the current Lua stack (for host code that works on <see cref="LuaStack"/>).</summary>
    public void Push(object? value) => LuaValues.PushObject(this, Enter(), value);

    /// <summary>The value at <paramref name="index"/> of the current Lua stack as <typeparamref name="T"/>, leniently.</summary>
    public T ToHost<T>(int index) => LuaValues.ReadResult<T>(this, Enter(), index);

    public void CollectGarbage()
    {
        var l = Enter();
        LuaNative.lua_gc(l, 2, 0);
        RunFinalizers(BootFunction.FinalizePending);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // The scripts' finalizers run while the state still takes calls, under its limits; closing runs none.
        RunFinalizers(BootFunction.FinalizeAll);

        disposed = true;
        watchdog?.Dispose();
        Live.TryRemove(MainThread, out _);
        lua.Dispose();
        // Closing the state freed its memory through the limit's count.
        memory?.Dispose();
    }

    internal static void ReportPanic(IntPtr l, string message)
    {
        foreach (var state in Live.Values)
        {
            state.options.Log?.Invoke(message);
        }

        _ = l;
    }

    internal IntPtr Enter()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        while (unreferenced.TryDequeue(out var reference))
        {
            LuaNative.luaL_unref(MainThread, LuaNative.RegistryIndex, reference);
        }

        EnsureStack(Current, 16);
        return Current;
    }

    /// <summary>Room for <paramref name="slots"/> more values: Lua only promises a host call 20 in all.</summary>
    internal static void EnsureStack(IntPtr l, int slots)
    {
        if (LuaNative.lua_checkstack(l, slots) == 0)
        {
            throw new LuaException("stack overflow (no room for " + slots + " more Lua values)");
        }
    }

    internal bool IsDisposed => disposed;

    /// <summary>A reference's finalizer hands its slot back here; it is released on the main thread at the next call.</summary>
    internal void QueueRelease(int reference)
    {
        if (!disposed)
        {
            unreferenced.Enqueue(reference);
        }
    }

    internal void ReleaseNow(int reference)
    {
        if (!disposed)
        {
            LuaNative.luaL_unref(MainThread, LuaNative.RegistryIndex, reference);
        }
    }

    internal LuaTable TakeTable(IntPtr l)
    {
        var table = new LuaTable(this, l, -1);
        LuaNative.Pop(l, 1);
        return table;
    }

    internal LuaFunction TakeFunction(IntPtr l)
    {
        var function = new LuaFunction(this, l, -1);
        LuaNative.Pop(l, 1);
        return function;
    }

    internal void PushBootFunction(IntPtr l, BootFunction function) =>
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, boot[(int)function]);

    /// <summary>
    /// Pushes <paramref name="function"/> as a Lua function that raises its failures as Lua errors. With an
    /// <paramref name="arity"/> the wrapper takes exactly that many arguments (more are dropped, missing ones are nil).
    /// </summary>
    internal void PushWrapped(IntPtr l, HostFunction function, bool multipleResults, int arity = -1)
    {
        PushBootFunction(l, multipleResults ? BootFunction.WrapMultiple : BootFunction.Wrap);
        HostEntry.PushClosure(l, function, cellMetatable);
        if (arity >= 0 && !multipleResults)
        {
            LuaNative.lua_pushinteger(l, arity);
            CallProtected(l, 2, 1);
            return;
        }

        CallProtected(l, 1, 1);
    }

    /// <summary>Calls the function below its <paramref name="arguments"/>; a Lua error becomes a <see cref="LuaException"/>.</summary>
    internal void CallProtected(IntPtr l, int arguments, int results)
    {
        // Host -> Lua -> host recursion is bounded by Lua's C-call limit; this bounds it by the managed stack too.
        RuntimeHelpers.EnsureSufficientExecutionStack();
        var function = LuaNative.lua_gettop(l) - arguments;
        PushBootFunction(l, BootFunction.Handler);
        LuaNative.Insert(l, function);
        var outermost = callDepth == 0 && watchdog is not null;
        if (outermost)
        {
            watchdog!.Begin();
        }

        callDepth++;
        // Lua runs on top from here, so a request past the memory limit may raise.
        var enforced = memory?.Enforce(true) ?? false;
        int status;
        try
        {
            status = LuaNative.PCall(l, arguments, results, function);
        }
        finally
        {
            memory?.Enforce(enforced);
            callDepth--;
            if (outermost)
            {
                watchdog!.End();
            }
        }

        LuaException? error = null;
        if (status != LuaNative.StatusOk)
        {
            error = status == LuaNative.StatusMemory && memory is not null ? MemoryError() : TakeError(l);
            LuaNative.lua_settop(l, function - 1);
        }
        else
        {
            LuaNative.Remove(l, function);
        }

        if (finalizersDue)
        {
            RunFinalizers(BootFunction.FinalizePending);
        }

        if (error is not null)
        {
            throw error;
        }
    }

    /// <summary>
    /// Runs the scripts' queued finalizers (or, as the state closes, all of them) as a call of its own, under the
    /// call's limits, once no call is in progress. A failure is a warning, as a failing finalizer is in Lua; what it
    /// left queued waits for the next.
    /// </summary>
    private void RunFinalizers(BootFunction which)
    {
        if (finalizing || callDepth != 0 || (which == BootFunction.FinalizePending && !finalizersDue))
        {
            return;
        }

        finalizersDue = false;
        finalizing = true;
        var l = MainThread;
        var top = LuaNative.lua_gettop(l);
        try
        {
            EnsureStack(l, 4);
            // Within a time-limited call (its finalizers run as it ends), they are held to its limit too.
            if (within is not null)
            {
                PushBootFunction(l, BootFunction.Limited);
                PushBootFunction(l, which);
                CallProtected(l, 1, 0);
            }
            else
            {
                PushBootFunction(l, which);
                CallProtected(l, 0, 0);
            }
        }
        catch (LuaException e)
        {
            options.Log?.Invoke("Lua warning: error in __gc (" + e.Message + ")");
            // The one that failed is gone; any queued after it wait for the next call.
            finalizersDue = true;
        }
        finally
        {
            LuaNative.lua_settop(l, top);
            finalizing = false;
        }
    }

    private LuaException MemoryError()
    {
        lastHostError = null;
        return new LuaException("not enough memory (scripts may use " + (memory!.Limit >> 20) + " MB)", null, null);
    }

    internal void RememberHostError(string message, Exception exception) => lastHostError = (message, exception);

    private LuaException TakeError(IntPtr l)
    {
        string message;
        string? traceback = null;
        if (LuaNative.lua_type(l, -1) == LuaNative.TypeTable)
        {
            LuaNative.lua_rawgeti(l, -1, 1);
            message = LuaValues.Describe(l, -1);
            LuaNative.lua_rawgeti(l, -2, 2);
            if (LuaNative.lua_type(l, -1) == LuaNative.TypeString)
            {
                traceback = LuaValues.ReadString(l, -1);
            }

            LuaNative.Pop(l, 2);
        }
        else
        {
            message = LuaValues.Describe(l, -1);
        }

        var inner = lastHostError is { } host && message.EndsWith(host.Message, StringComparison.Ordinal) ? host.Exception : null;
        lastHostError = null;
        return new LuaException(message, traceback, inner);
    }

    internal Type? ClassTableType(IntPtr l, int index)
    {
        if (LuaNative.lua_getmetatable(l, index) == 0)
        {
            return null;
        }

        LuaNative.PushString(l, "__hosttype"u8);
        LuaNative.lua_rawget(l, -2);
        var type = Objects.TryGet(l, -1, out var value) ? value as Type : null;
        LuaNative.Pop(l, 2);
        return type;
    }

    /// <summary>The delegate of <paramref name="delegateType"/> over the Lua function at <paramref name="index"/>: one per function and type.</summary>
    internal Delegate DelegateFor(IntPtr l, int index, Type delegateType)
    {
        var key = (LuaNative.lua_topointer(l, index), delegateType);
        if (delegates.TryGetValue(key, out var weak) && weak.TryGetTarget(out var existing)
            && functionOf.TryGetValue(existing, out var known) && known.RawEquals(l, index))
        {
            return existing;
        }

        var function = new LuaFunction(this, l, index);
        var created = DelegateFactory.Create(delegateType, function);
        functionOf.AddOrUpdate(created, function);
        if (delegates.Count >= delegatePruneAt)
        {
            foreach (var stale in delegates.Where(e => !e.Value.TryGetTarget(out _)).Select(e => e.Key).ToList())
            {
                delegates.Remove(stale);
            }

            delegatePruneAt = Math.Max(256, delegates.Count * 2);
        }

        delegates[key] = new WeakReference<Delegate>(created);
        return created;
    }

    /// <summary>Pushes a host delegate as a new Lua function; a delegate made from a Lua function pushes that function.</summary>
    internal void PushDelegate(IntPtr l, Delegate value)
    {
        if (functionOf.TryGetValue(value, out var function))
        {
            function.PushOnto(this, l);
            return;
        }

        // Not remembered: the closure holds the delegate through its cell, so a map from the delegate to the
        // closure would keep both alive for good.
        var host = new DelegateFunction(this, value);
        PushWrapped(l, host, multipleResults: false, host.Arity);
    }

    private LuaTable MakeGlobals()
    {
        var l = Enter();
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, LuaNative.RegistryGlobals);
        return TakeTable(l);
    }

    private void Boot()
    {
        var l = MainThread;
        using var stream = typeof(LuaState).Assembly.GetManifestResourceStream("Vantor.Corvale.Platform.Lua.bridge.lua")
            ?? throw new InvalidOperationException("the bridge script is missing from the assembly");
        var text = new byte[stream.Length];
        stream.ReadExactly(text);
        using var chunk = Compile(text, "=bridge");
        chunk.PushOnto(this, l);
        LuaNative.lua_pushlightuserdata(l, HostEntry.ErrorMarker);
        LuaNative.NewTable(l);
        PushRaw(l, "resolve", ResolveHostName);
        PushRaw(l, "print", PrintLine);
        PushRaw(l, "read_module", ReadModule);
        PushRaw(l, "overdue", Overdue);
        PushRaw(l, "finalizers_due", _ =>
        {
            finalizersDue = true;
            return 0;
        });
        PushRaw(l, "find", l => LuaPatternFunctions.Find(this, l));
        PushRaw(l, "scan", l => LuaPatternFunctions.Scan(this, l));
        PushRaw(l, "gsub", l => LuaPatternFunctions.Gsub(this, l));
        if (!options.HostPatternSearchesOnly)
        {
            PushRaw(l, "weigh", LuaPatternFunctions.Weigh);
        }

        PushRawNumber(l, "quick_work", LuaPatternFunctions.QuickWork);
        PushRawNumber(l, "long_pattern", LuaPatternFunctions.LongPattern);
        PushRaw(l, "resuming", Resuming);

        CallProtected(l, 2, 1);
        string[] names = ["wrap", "wrapn", "handler", "get", "set", "make_instance_mt", "make_class", "limited", "finalize_pending", "finalize_all"];
        for (var i = 0; i < names.Length; i++)
        {
            LuaValues.PushString(l, names[i]);
            LuaNative.lua_rawget(l, -2);
            boot[i] = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
        }

        LuaNative.Pop(l, 1);
    }

    private static void PushRawNumber(IntPtr l, string name, long value)
    {
        LuaValues.PushString(l, name);
        LuaNative.lua_pushinteger(l, value);
        LuaNative.lua_rawset(l, -3);
    }

    private void PushRaw(IntPtr l, string name, Func<IntPtr, int> body)
    {
        LuaValues.PushString(l, name);
        HostEntry.PushClosure(l, new InternalFunction(this, body), cellMetatable);
        LuaNative.lua_rawset(l, -3);
    }

    private int ResolveHostName(IntPtr l)
    {
        if (LuaNative.lua_type(l, 1) != LuaNative.TypeString)
        {
            LuaNative.lua_pushnil(l);
            return 1;
        }

        var name = LuaValues.ReadString(l, 1);
        if (options.HostTypes.Find(name) is { } type)
        {
            Bindings.PushClassTable(l, type);
        }
        else if (options.HostTypes.IsNamespace(name))
        {
            LuaNative.lua_pushboolean(l, 1);
        }
        else
        {
            LuaNative.lua_pushnil(l);
        }

        return 1;
    }

    /// <summary>
    /// The error of the time limit that the call in progress has run past (the watchdog's, or that of the innermost
    /// <see cref="LuaFunction.CallWithin"/>), null while within them: for host work that hooks cannot interrupt.
    /// </summary>
    internal string? TimeLimitPassed()
    {
        if (watchdog is { Overdue: true })
        {
            return watchdog.Message;
        }

        return within is { } limit && clock.ElapsedMilliseconds > limit.Deadline ? limit.Message : null;
    }

    /// <summary>Starts the limit of a <see cref="LuaFunction.CallWithin"/>; gives the one it replaces, for <see cref="EndWithin"/>.</summary>
    internal (long Deadline, string Message)? BeginWithin(long milliseconds)
    {
        var outer = within;
        within = (clock.ElapsedMilliseconds + milliseconds, TimeLimitMessage(milliseconds));
        watchdog?.SetWithin(within.Value.Deadline);
        return outer;
    }

    /// <summary>The error a call ends in when it runs past a limit of that many milliseconds.</summary>
    internal static string TimeLimitMessage(long milliseconds) => "script ran longer than " + milliseconds + " ms";

    internal void EndWithin((long Deadline, string Message)? outer)
    {
        within = outer;
        watchdog?.SetWithin(outer?.Deadline ?? 0);
    }

    /// <summary>The error of the time limit the call in progress has run past, else nothing.</summary>
    private int Overdue(IntPtr l)
    {
        if (TimeLimitPassed() is not { } message)
        {
            return 0;
        }

        LuaValues.PushString(l, message);
        return 1;
    }

    private int Resuming(IntPtr l)
    {
        watchdog?.Resuming(l);
        return 0;
    }

    private int PrintLine(IntPtr l)
    {
        var text = LuaNative.lua_type(l, 1) == LuaNative.TypeString ? LuaValues.ReadString(l, 1) : string.Empty;
        if (options.Print is { } print)
        {
            print(text);
        }
        else
        {
            Console.Out.WriteLine(text);
        }

        return 0;
    }

    /// <summary>The module searcher: (name) gives (text, path) or (nil, the searched message).</summary>
    private int ReadModule(IntPtr l)
    {
        var name = LuaNative.lua_type(l, 1) == LuaNative.TypeString ? LuaValues.ReadString(l, 1) : string.Empty;
        var relative = name.Replace('.', '/') + ".lua";
        if (options.ResourcesRoot is not { } root)
        {
            LuaNative.lua_pushnil(l);
            LuaValues.PushString(l, "\n\tno resources folder for '" + name + "'");
            return 2;
        }

        if (!SafeRelativePath.TryResolve(root, relative, out var path, out var reason))
        {
            LuaNative.lua_pushnil(l);
            LuaValues.PushString(l, "\n\tno module '" + name + "' (" + reason + ")");
            return 2;
        }

        if (!File.Exists(path))
        {
            LuaNative.lua_pushnil(l);
            LuaValues.PushString(l, "\n\tno file '" + relative + "'");
            return 2;
        }

        var bytes = File.ReadAllBytes(path).AsSpan();
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        LuaNative.PushString(l, bytes);
        LuaValues.PushString(l, relative);
        return 2;
    }

    private void OnWarning(IntPtr data, IntPtr message, int toBeContinued)
    {
        // Lua calls this from inside the state, possibly in a finalizer: nothing here may throw.
        try
        {
            warning.Append(System.Runtime.InteropServices.Marshal.PtrToStringUTF8(message));
            if (toBeContinued == 0)
            {
                var text = warning.ToString();
                warning.Clear();
                if (!text.StartsWith('@'))
                {
                    options.Log?.Invoke("Lua warning: " + text);
                }
            }
        }
        catch (Exception)
        {
            warning.Clear();
        }

        _ = data;
    }
}
