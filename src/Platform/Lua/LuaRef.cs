namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// A host reference to a Lua value (a registry slot). Two references are equal when they refer to the same Lua
/// value. <see cref="Dispose"/> releases the slot (main thread only); a reference that is only collected hands its
/// slot back through the state's release queue.
/// </summary>
public abstract class LuaRef : IDisposable, IEquatable<LuaRef>
{
    private readonly int hash;
    private int reference;

    private protected LuaRef(LuaState state, IntPtr l, int index)
    {
        State = state;
        hash = LuaNative.lua_topointer(l, index).GetHashCode();
        LuaNative.lua_pushvalue(l, index);
        reference = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
    }

    ~LuaRef()
    {
        // Finalizer thread: only hand the slot over; the main thread releases it.
        if (reference > 0)
        {
            State.QueueRelease(reference);
        }
    }

    public LuaState State { get; }

    public void Dispose()
    {
        if (reference > 0)
        {
            State.ReleaseNow(reference);
            reference = 0;
        }

        GC.SuppressFinalize(this);
    }

    public bool Equals(LuaRef? other)
    {
        if (other is null || other.State != State)
        {
            return false;
        }

        if (ReferenceEquals(this, other))
        {
            return true;
        }

        var l = State.Enter();
        PushOnto(State, l);
        var equal = other.RawEquals(l, -1);
        LuaNative.Pop(l, 1);
        return equal;
    }

    public override bool Equals(object? obj) => obj is LuaRef other && Equals(other);

    public override int GetHashCode() => hash;

    internal void PushOnto(LuaState state, IntPtr l)
    {
        if (state != State)
        {
            throw new InvalidOperationException("a Lua reference belongs to another state");
        }

        ObjectDisposedException.ThrowIf(reference <= 0 || State.IsDisposed, this);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, reference);
    }

    /// <summary>Whether the value at <paramref name="index"/> is the referenced value.</summary>
    internal bool RawEquals(IntPtr l, int index)
    {
        if (reference <= 0 || State.IsDisposed)
        {
            return false;
        }

        index = LuaNative.lua_absindex(l, index);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, reference);
        var equal = LuaNative.lua_rawequal(l, index, -1) != 0;
        LuaNative.Pop(l, 1);
        return equal;
    }
}
