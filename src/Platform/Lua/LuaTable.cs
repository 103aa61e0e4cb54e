namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// A Lua table. The indexer, <see cref="Get{T}"/> and <see cref="Set{T}(object, T)"/> go through the table's
/// metatable in a protected call (a Lua error becomes a <see cref="LuaException"/>); the Raw forms do not.
/// Keys are converted like any host value; string keys with a generic value neither box nor allocate.
/// </summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, IntPtr l, int index)
        : base(state, l, index)
    {
    }

    public object? this[object key]
    {
        get => Get<object>(key);
        set => Set(key, value);
    }

    /// <summary>The raw length (the border of the array part, as the length operator without metamethods).</summary>
    public long Length
    {
        get
        {
            var l = State.Enter();
            PushOnto(State, l);
            var length = (long)LuaNative.lua_rawlen(l, -1);
            LuaNative.Pop(l, 1);
            return length;
        }
    }

    public LuaTable? Metatable
    {
        get
        {
            var l = State.Enter();
            PushOnto(State, l);
            if (LuaNative.lua_getmetatable(l, -1) == 0)
            {
                LuaNative.Pop(l, 1);
                return null;
            }

            var table = State.TakeTable(l);
            LuaNative.Pop(l, 1);
            return table;
        }

        set
        {
            var l = State.Enter();
            PushOnto(State, l);
            if (value is null)
            {
                LuaNative.lua_pushnil(l);
            }
            else
            {
                value.PushOnto(State, l);
            }

            LuaNative.lua_setmetatable(l, -2);
            LuaNative.Pop(l, 1);
        }
    }

    /// <summary>table[key] through metamethods, as <typeparamref name="T"/> (the default for nil or another type).</summary>
    public T? Get<T>(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var l = State.Enter();
        var top = LuaNative.lua_gettop(l);
        State.PushBootFunction(l, LuaState.BootFunction.Get);
        PushOnto(State, l);
        LuaValues.PushObject(State, l, key);
        State.CallProtected(l, 2, 1);
        var value = LuaValues.ReadResult<T>(State, l, -1);
        LuaNative.lua_settop(l, top);
        return value;
    }

    /// <summary>table[key] = value through metamethods.</summary>
    public void Set<T>(object key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var l = State.Enter();
        State.PushBootFunction(l, LuaState.BootFunction.Set);
        PushOnto(State, l);
        LuaValues.PushObject(State, l, key);
        LuaValues.Push(State, l, value);
        State.CallProtected(l, 3, 0);
    }

    /// <summary>table[key] = value through metamethods, the key a string.</summary>
    public void Set<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var l = State.Enter();
        State.PushBootFunction(l, LuaState.BootFunction.Set);
        PushOnto(State, l);
        LuaValues.PushString(l, key);
        LuaValues.Push(State, l, value);
        State.CallProtected(l, 3, 0);
    }

    public T? RawGet<T>(object key)
    {
        var l = State.Enter();
        PushOnto(State, l);
        LuaValues.PushObject(State, l, key);
        LuaNative.lua_rawget(l, -2);
        var value = LuaValues.ReadResult<T>(State, l, -1);
        LuaNative.Pop(l, 2);
        return value;
    }

    public T? RawGet<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var l = State.Enter();
        PushOnto(State, l);
        LuaValues.PushString(l, key);
        LuaNative.lua_rawget(l, -2);
        var value = LuaValues.ReadResult<T>(State, l, -1);
        LuaNative.Pop(l, 2);
        return value;
    }

    public void RawSet<T>(object key, T value)
    {
        var l = State.Enter();
        PushOnto(State, l);
        PushKey(l, key);
        LuaValues.Push(State, l, value);
        LuaNative.lua_rawset(l, -3);
        LuaNative.Pop(l, 1);
    }

    public void RawSet<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var l = State.Enter();
        PushOnto(State, l);
        LuaValues.PushString(l, key);
        LuaValues.Push(State, l, value);
        LuaNative.lua_rawset(l, -3);
        LuaNative.Pop(l, 1);
    }

    /// <summary>Whether the table itself holds a non-nil value at <paramref name="key"/> (no metamethods).</summary>
    public bool ContainsRawKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var l = State.Enter();
        PushOnto(State, l);
        LuaValues.PushString(l, key);
        var present = LuaNative.lua_rawget(l, -2) != LuaNative.TypeNil;
        LuaNative.Pop(l, 2);
        return present;
    }

    /// <summary>A snapshot of the table's own entries (no metamethods), keys and values in their natural host form.</summary>
    public IReadOnlyList<KeyValuePair<object, object?>> Pairs()
    {
        var l = State.Enter();
        var entries = new List<KeyValuePair<object, object?>>();
        PushOnto(State, l);
        var table = LuaNative.lua_gettop(l);
        LuaNative.lua_pushnil(l);
        while (LuaNative.lua_next(l, table) != 0)
        {
            var key = LuaValues.ReadObject(State, l, -2);
            var value = LuaValues.ReadObject(State, l, -1);
            if (key is not null)
            {
                entries.Add(new KeyValuePair<object, object?>(key, value));
            }

            LuaNative.Pop(l, 1);
        }

        LuaNative.Pop(l, 1);
        return entries;
    }

    private void PushKey(IntPtr l, object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key is double d && double.IsNaN(d))
        {
            throw new ArgumentException("a table key cannot be NaN", nameof(key));
        }

        LuaValues.PushObject(State, l, key);
    }
}
