using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// The C functions Lua calls into the host. None of them lets an exception or a Lua error cross its frame: a
/// failure returns the error marker and the message, and the Lua wrapper around the closure raises it.
/// </summary>
internal static unsafe class HostEntry
{
    /// <summary>The light userdata that marks a failed host call (no script can make a light userdata).</summary>
    public static readonly IntPtr ErrorMarker = 0x4C55_4145;

    public const string HostExceptionPrefix = "host exception: ";

    public static delegate* unmanaged[Cdecl]<IntPtr, int> CallPointer => &Call;

    public static delegate* unmanaged[Cdecl]<IntPtr, int> FreeCellPointer => &FreeCell;

    public static delegate* unmanaged[Cdecl]<IntPtr, int> PanicPointer => &Panic;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Call(IntPtr l)
    {
        HostFunction? function = null;
        try
        {
            function = HostFunction.FromUpvalue(l);
            var state = function.State;
            var previous = state.Current;
            state.Current = l;
            // Host code on top: what it pushes is never refused, since a refusal would jump over this frame.
            var enforced = state.Memory?.Enforce(false) ?? false;
            try
            {
                return function.Invoke(l);
            }
            finally
            {
                state.Memory?.Enforce(enforced);
                state.Current = previous;
            }
        }
        catch (Exception e)
        {
            return ReturnError(l, e, function?.State);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int FreeCell(IntPtr l)
    {
        try
        {
            var cell = (IntPtr*)LuaNative.lua_touserdata(l, 1);
            if (cell != null && *cell != IntPtr.Zero)
            {
                GCHandle.FromIntPtr(*cell).Free();
                *cell = IntPtr.Zero;
            }
        }
        catch (Exception)
        {
            // A finalizer has nobody to report to; the handle stays allocated.
        }

        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Panic(IntPtr l)
    {
        var message = "unprotected Lua error";
        try
        {
            message += ": " + LuaValues.Describe(l, -1);
            LuaState.ReportPanic(l, message);
        }
        catch (Exception)
        {
            // Falls through to the fail-fast below with what is known.
        }

        Environment.FailFast(message);
        return 0;
    }

    /// <summary>Pushes the marker and the message of <paramref name="e"/>; the wrapper raises it.</summary>
    public static int ReturnError(IntPtr l, Exception e, LuaState? state)
    {
        try
        {
            if (e is System.Reflection.TargetInvocationException { InnerException: { } inner })
            {
                e = inner;
            }

            var message = e is LuaScriptError ? e.Message : HostExceptionPrefix + e.Message;
            state?.RememberHostError(message, e);
            LuaNative.lua_pushlightuserdata(l, ErrorMarker);
            LuaValues.PushString(l, message);
        }
        catch (Exception)
        {
            LuaNative.lua_settop(l, 0);
            LuaNative.lua_pushlightuserdata(l, ErrorMarker);
            LuaNative.PushString(l, "host exception: (message lost)"u8);
        }

        return 2;
    }

    /// <summary>Pushes a C closure over <paramref name="function"/>, unwrapped (its failures return the marker).</summary>
    public static void PushClosure(IntPtr l, HostFunction function, int cellMetatableRef)
    {
        var cell = (IntPtr*)LuaNative.lua_newuserdatauv(l, (nuint)sizeof(IntPtr), 0);
        *cell = GCHandle.ToIntPtr(GCHandle.Alloc(function));
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, cellMetatableRef);
        LuaNative.lua_setmetatable(l, -2);
        LuaNative.lua_pushcclosure(l, CallPointer, 1);
    }
}
