using KeraLua;

namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// The Lua stack of one host call, for hand-written host functions and for code that serialises straight from it.
/// Valid only during the call that handed it out. Nothing here raises a Lua error or runs a metamethod.
/// </summary>
public readonly struct LuaStack
{
    private readonly IntPtr l;

    internal LuaStack(LuaState state, IntPtr l)
    {
        State = state;
        this.l = l;
    }

    public LuaState State { get; }

    /// <summary>Index of the top value (the number of values in the call's frame).</summary>
    public int Top => LuaNative.lua_gettop(l);

    public LuaType TypeOf(int index) => (LuaType)LuaNative.lua_type(l, index);

    public bool IsInteger(int index) => LuaNative.lua_isinteger(l, index) != 0;

    public long ToInteger(int index)
    {
        unsafe
        {
            return LuaNative.lua_tointegerx(l, index, null);
        }
    }

    public double ToNumber(int index)
    {
        unsafe
        {
            return LuaNative.lua_tonumberx(l, index, null);
        }
    }

    public bool ToBoolean(int index) => LuaNative.lua_toboolean(l, index) != 0;

    /// <summary>The text of a string value; null for any other type (numbers are not converted).</summary>
    public string? ToText(int index) => TypeOf(index) == LuaType.String ? LuaValues.ReadString(l, index) : null;

    /// <summary>The bytes of a string value, valid while it stays on the stack; empty for any other type.</summary>
    public ReadOnlySpan<byte> ToUtf8(int index) => TypeOf(index) == LuaType.String ? LuaNative.StringBytes(l, index) : default;

    /// <summary>The value at <paramref name="index"/> as <typeparamref name="T"/> (the default for nil or another type).</summary>
    public T ToHost<T>(int index) => LuaValues.ReadResult<T>(State, l, index);

    /// <summary>Strict read: false when the value is not of a Lua type that converts to <typeparamref name="T"/>.</summary>
    public bool TryGet<T>(int index, out T value) => LuaValues.TryRead(State, l, index, out value);

    public void Push<T>(T value) => LuaValues.Push(State, l, value);

    public void PushNil() => LuaNative.lua_pushnil(l);

    public void PushCopy(int index) => LuaNative.lua_pushvalue(l, index);

    public void Pop(int count) => LuaNative.Pop(l, count);

    public int AbsoluteIndex(int index) => LuaNative.lua_absindex(l, index);

    /// <summary>Makes room for <paramref name="extra"/> more values; false when the stack cannot grow.</summary>
    public bool CheckStack(int extra) => LuaNative.lua_checkstack(l, extra) != 0;

    /// <summary>Raw length of a table or string (no metamethods).</summary>
    public long RawLength(int index) => (long)LuaNative.lua_rawlen(l, index);

    /// <summary>Pushes table[n] without metamethods; returns the value's type.</summary>
    public LuaType RawGetInteger(int tableIndex, long n) => (LuaType)LuaNative.lua_rawgeti(l, tableIndex, n);

    /// <summary>Pushes table[key] without metamethods, the key given as UTF-8; returns the value's type.</summary>
    public LuaType RawGetField(int tableIndex, ReadOnlySpan<byte> utf8Key)
    {
        tableIndex = LuaNative.lua_absindex(l, tableIndex);
        LuaNative.PushString(l, utf8Key);
        return (LuaType)LuaNative.lua_rawget(l, tableIndex);
    }

    /// <summary>
    /// Table traversal without metamethods: with a key on top, pops it and pushes the next key and value (true), or
    /// pushes nothing at the end (false). Start with <see cref="PushNil"/>; do not change the key during the walk.
    /// </summary>
    public bool Next(int tableIndex) => LuaNative.lua_next(l, tableIndex) != 0;

    /// <summary>Whether two stack values are the same Lua value (no metamethods).</summary>
    public bool RawEquals(int index1, int index2) => LuaNative.lua_rawequal(l, index1, index2) != 0;

    /// <summary>An identity for a table, function, userdata or thread while it lives (cycle checks).</summary>
    public IntPtr Identity(int index) => LuaNative.lua_topointer(l, index);
}
