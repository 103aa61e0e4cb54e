using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// Holds a state's Lua memory to a limit: it stands between Lua and the allocator the state was made with, counts
/// what is in use, and refuses a request that would take it past the limit. Lua then collects in full, tries again,
/// and raises "not enough memory" in the code that asked. A request is refused only while Lua code runs with no host
/// frame above it (<see cref="Enforce"/>): a refusal raises, and a Lua error must never jump over a managed frame, so
/// what host code pushes always succeeds and the next request of the script fails instead.
/// </summary>
internal sealed unsafe class LuaMemoryLimit : IDisposable
{
    private Account* account;

    /// <summary>Puts the limit between <paramref name="l"/>'s state and its allocator; call before any script runs.</summary>
    public LuaMemoryLimit(IntPtr l, long limit, nuint inUse)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        Limit = limit;
        account = (Account*)NativeMemory.Alloc((nuint)sizeof(Account));
        IntPtr data;
        account->Allocate = LuaNative.lua_getallocf(l, &data);
        account->Data = data;
        account->InUse = inUse;
        account->Limit = (nuint)limit;
        account->Enforced = 0;
        LuaNative.lua_setallocf(l, (IntPtr)(delegate* unmanaged[Cdecl]<Account*, IntPtr, nuint, nuint, IntPtr>)&Allocate, (IntPtr)account);
    }

    public long Limit { get; }

    /// <summary>The bytes the state has in use, as Lua counts them.</summary>
    public long InUse => (long)account->InUse;

    /// <summary>Whether requests past the limit are refused from now on; gives the previous setting, to restore.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Enforce(bool enforced)
    {
        var previous = account->Enforced != 0;
        account->Enforced = enforced ? 1 : 0;
        return previous;
    }

    /// <summary>Frees the count; only once the state is closed, since closing frees its memory through it.</summary>
    public void Dispose()
    {
        NativeMemory.Free(account);
        account = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static IntPtr Allocate(Account* account, IntPtr block, nuint oldSize, nuint newSize)
    {
        // For a new block Lua passes the kind of object in the old size, not a size.
        var old = block == IntPtr.Zero ? 0 : oldSize;
        // Lua counts on a request that does not grow a block never failing.
        if (newSize > old && account->Enforced != 0 && newSize - old > account->Limit - Math.Min(account->InUse, account->Limit))
        {
            return IntPtr.Zero;
        }

        var result = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, nuint, nuint, IntPtr>)account->Allocate)(account->Data, block, oldSize, newSize);
        if (result != IntPtr.Zero || newSize == 0)
        {
            account->InUse = account->InUse - old + newSize;
        }

        return result;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Account
    {
        public IntPtr Allocate;
        public IntPtr Data;
        public nuint InUse;
        public nuint Limit;
        public int Enforced;
    }
}
