using System.Runtime.InteropServices;

namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// Host code behind one Lua C closure. The closure's first upvalue is a small userdata holding a GC handle to
/// this object; the userdata's finalizer frees the handle, so a closure that Lua drops releases its host side.
/// </summary>
internal abstract class HostFunction
{
    protected HostFunction(LuaState state)
    {
        State = state;
    }

    public LuaState State { get; }

    /// <summary>Reads the arguments from <paramref name="l"/>, pushes the results and returns their count.</summary>
    public abstract int Invoke(IntPtr l);

    public static unsafe HostFunction FromUpvalue(IntPtr l)
    {
        var cell = (IntPtr*)LuaNative.lua_touserdata(l, LuaNative.UpvalueIndex(1));
        if (cell == null || *cell == IntPtr.Zero)
        {
            throw new InvalidOperationException("host function called without its cell");
        }

        return (HostFunction)GCHandle.FromIntPtr(*cell).Target!;
    }
}
