namespace Vantor.Corvale.Platform.Lua;

/// <summary>A Lua function, callable from the host in a protected call.</summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, IntPtr l, int index)
        : base(state, l, index)
    {
    }

    /// <summary>Calls the function; all its results in their natural host form. A Lua error becomes a <see cref="LuaException"/>.</summary>
    public object?[] Call(params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var l = BeginCall(args.Length, out var top);
        foreach (var arg in args)
        {
            LuaValues.PushObject(State, l, arg);
        }

        State.CallProtected(l, args.Length, LuaNative.MultipleResults);
        return TakeResults(l, top);
    }

    /// <summary>
    /// Calls the function as <see cref="Call"/> does, but a run longer than <paramref name="limit"/> (Lua code running,
    /// not host calls) ends in the Lua error "script ran longer than N ms". For code that must not hang the
    /// process, such as scripts sent by a server.
    /// </summary>
    public object?[] CallWithin(TimeSpan limit, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(limit, TimeSpan.Zero);
        var l = State.Enter();
        LuaState.EnsureStack(l, args.Length + 4);
        var top = LuaNative.lua_gettop(l);
        State.PushBootFunction(l, LuaState.BootFunction.Limited);
        PushOnto(State, l);
        foreach (var arg in args)
        {
            LuaValues.PushObject(State, l, arg);
        }

        // The host keeps the deadline: the bridge's hook asks it, and so do the searches the host runs for scripts.
        var outer = State.BeginWithin((long)Math.Ceiling(limit.TotalMilliseconds));
        try
        {
            State.CallProtected(l, args.Length + 1, LuaNative.MultipleResults);
        }
        finally
        {
            State.EndWithin(outer);
        }

        return TakeResults(l, top);
    }

    /// <summary>
    /// The function as a delegate of type <typeparamref name="T"/>: arguments pushed by their declared types, the
    /// first result converted to the return type (the default for nil or another type). Converting the same
    /// function to the same type again gives the same delegate.
    /// </summary>
    public T ToDelegate<T>()
        where T : Delegate
    {
        var l = State.Enter();
        PushOnto(State, l);
        try
        {
            return (T)State.DelegateFor(l, -1, typeof(T));
        }
        finally
        {
            LuaNative.Pop(l, 1);
        }
    }

    private object?[] TakeResults(IntPtr l, int top)
    {
        var count = LuaNative.lua_gettop(l) - top;
        var results = new object?[count];
        for (var i = 0; i < count; i++)
        {
            results[i] = LuaValues.ReadObject(State, l, top + 1 + i);
        }

        LuaNative.lua_settop(l, top);
        return results;
    }

    /// <summary>Pushes the function on the current thread and makes room for its arguments.</summary>
    internal IntPtr BeginCall(int arguments, out int top)
    {
        var l = State.Enter();
        if (LuaNative.lua_checkstack(l, arguments + 2) == 0)
        {
            throw new LuaException("stack overflow");
        }

        top = LuaNative.lua_gettop(l);
        PushOnto(State, l);
        return l;
    }

    internal void EndCall(IntPtr l, int top, int arguments)
    {
        try
        {
            State.CallProtected(l, arguments, 0);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }

    internal TResult EndCall<TResult>(IntPtr l, int top, int arguments)
    {
        try
        {
            State.CallProtected(l, arguments, 1);
            return LuaValues.ReadResult<TResult>(State, l, -1);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}
