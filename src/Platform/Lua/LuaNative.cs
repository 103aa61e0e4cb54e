/*
 * Binds C functions of the lua54 library one to one and adds a few helpers, among them stack
 * shortcuts that the C headers offer as macros. Callers pass the pointer of the thread whose stack
 * they mean; values travel over that stack, so a push or pop shifts what negative indexes refer
 * to. Calls that can allocate also need their GC transition because LuaMemoryLimit puts a managed
 * allocator behind the state, and managed code must not be entered from a call that suppresses it.
 * A call that can raise a Lua error needs a protected call such as PCall around it, or the error
 * ends in the panic function.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// The Lua C API calls the bridge makes on any thread's stack (coroutines included), straight into the native
/// library that KeraLua ships. KeraLua's managed wrapper is bound to one state object and allocates a wrapper for
/// every other thread, so host calls from Lua use these instead. Calls that can neither allocate nor run Lua code
/// skip the GC transition: they sit on the path of every host call.
/// </summary>
internal static unsafe partial class LuaNative
{
    private const string Library = "lua54";

    /// <summary>
    /// A pseudo-index, not a stack slot: it lies below the lowest negative index a full stack can
    /// have. It must equal the value the native library was built with.
    /// </summary>
    public const int RegistryIndex = -1001000;
    /// <summary>
    /// The integer key in the registry table under which Lua keeps the table of globals.
    /// </summary>
    public const int RegistryGlobals = 2;
    /// <summary>
    /// Passed as a result count, it keeps all results, so the caller has to compare lua_gettop
    /// before and after to learn how many came.
    /// </summary>
    public const int MultipleResults = -1;

    /// <summary>
    /// What lua_type gives for an index past the top of the stack, as opposed to a slot that holds
    /// nil.
    /// </summary>
    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeLightUserData = 2;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;
    public const int TypeFunction = 6;
    public const int TypeUserData = 7;
    public const int TypeThread = 8;

    public const int StatusOk = 0;
    public const int StatusYield = 1;
    /// <summary>
    /// Out of memory, which is also how a request refused by LuaMemoryLimit ends; Lua does not run
    /// the message handler for this status.
    /// </summary>
    public const int StatusMemory = 4;

    /// <summary>Hook mask bits: a hook at every call, and one every so many instructions.</summary>
    public const int MaskCall = 1 << 0;
    /// <summary>
    /// The count given to lua_sethook matters only when this bit is in the mask; with MaskCall the
    /// mask is 1 + 8 = 9.
    /// </summary>
    public const int MaskCount = 1 << 3;

    /// <summary>
    /// Upvalues count from 1 and lie just below the registry: upvalue 1 is -1001001.
    /// </summary>
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    /// <summary>
    /// A negative top counts from the present one, so popping 1 sets the top to -2, the slot below
    /// it, and popping 0 sets it to -1, which changes nothing.
    /// </summary>
    public static void Pop(IntPtr l, int n) => lua_settop(l, -n - 1);

    public static void NewTable(IntPtr l) => lua_createtable(l, 0, 0);

    /// <summary>
    /// Without a continuation the called code cannot yield across this call; an attempt raises an
    /// error inside it. Function and arguments are popped either way, leaving the results or one
    /// error value. A handler of 0 means none.
    /// </summary>
    public static int PCall(IntPtr l, int arguments, int results, int handler) => lua_pcallk(l, arguments, results, handler, IntPtr.Zero, IntPtr.Zero);

    /// <summary>
    /// Turns the slots from the index up by one, so the top value lands at the index: a b c with
    /// index 1 becomes c a b. The index must be a real slot, not a pseudo-index.
    /// </summary>
    public static void Insert(IntPtr l, int index) => lua_rotate(l, index, 1);

    public static void Remove(IntPtr l, int index)
    {
        // Turns the value up to the top first, since only the top can be popped: a b c with index
        // 1 becomes b c a, then b c.
        lua_rotate(l, index, -1);
        Pop(l, 1);
    }

    public static void PushString(IntPtr l, ReadOnlySpan<byte> utf8)
    {
        // The pin need only last for the call, as Lua copies the bytes. An empty span pins to
        // null, which Lua accepts with a length of zero.
        fixed (byte* p = utf8)
        {
            lua_pushlstring(l, p, (nuint)utf8.Length);
        }
    }

    /// <summary>The bytes of the string at <paramref name="index"/>, valid while the value stays on the stack.</summary>
    public static ReadOnlySpan<byte> StringBytes(IntPtr l, int index)
    {
        nuint length;
        // A number in the slot is turned into a string in place, so this must not be used on a key
        // during a lua_next walk.
        var p = lua_tolstring(l, index, &length);
        // Neither a string nor a number gives an empty span, which looks the same as an empty
        // string; check lua_type where that matters. A length beyond int throws instead of being
        // cut.
        return p == null ? default : new ReadOnlySpan<byte>(p, checked((int)length));
    }

    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_gettop(IntPtr l);

    /// <summary>
    /// Can run Lua code: lowering the top over a slot marked to be closed calls its __close
    /// metamethod, hence the GC transition.
    /// </summary>
    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_settop(IntPtr l, int index);

    /// <summary>
    /// Makes a negative index independent of later pushes; pseudo-indexes come back unchanged.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_absindex(IntPtr l, int index);

    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushvalue(IntPtr l, int index);

    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rotate(IntPtr l, int index, int n);

    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_copy(IntPtr l, int from, int to);

    /// <summary>
    /// The push calls do not grow the stack, so ask here before pushing more than the 20 slots a C
    /// function starts with. Gives 0 when the stack cannot grow, rather than raising.
    /// </summary>
    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_checkstack(IntPtr l, int n);

    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_type(IntPtr l, int index);

    /// <summary>
    /// Tells how the number is stored, not its value: 3 gives 1, 3.0 gives 0.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_isinteger(IntPtr l, int index);

    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial double lua_tonumberx(IntPtr l, int index, int* isNumber);

    /// <summary>
    /// Also accepts floats and numeric strings with an exact integer value. A failed conversion
    /// gives 0 as well, so only isNumber tells it from a real zero.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial long lua_tointegerx(IntPtr l, int index, int* isNumber);

    /// <summary>
    /// Only nil, false and an absent value give 0; the number 0 and the empty string count as true.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_toboolean(IntPtr l, int index);

    // Converts a number in place (allocating), so it keeps its GC transition.
    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial byte* lua_tolstring(IntPtr l, int index, nuint* length);

    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial nuint lua_rawlen(IntPtr l, int index);

    /// <summary>
    /// Gives the block's address for full userdata and the pointer itself for light userdata, so
    /// check lua_type before reading through it.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_touserdata(IntPtr l, int index);

    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_tothread(IntPtr l, int index);

    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_topointer(IntPtr l, int index);

    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_rawequal(IntPtr l, int index1, int index2);

    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushnil(IntPtr l);

    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushnumber(IntPtr l, double n);

    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushinteger(IntPtr l, long n);

    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushboolean(IntPtr l, int b);

    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushlightuserdata(IntPtr l, IntPtr p);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial byte* lua_pushlstring(IntPtr l, byte* s, nuint length);

    /// <summary>
    /// Pops n values and keeps them as upvalues, reached through UpvalueIndex. The function returns
    /// how many values on top of its stack are results.
    /// </summary>
    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushcclosure(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> function, int n);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_pushthread(IntPtr l);

    /// <summary>
    /// Replaces the key on top with its value, without metamethods. A negative table index is
    /// counted with the key already pushed.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_rawget(IntPtr l, int index);

    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_rawgeti(IntPtr l, int index, long n);

    /// <summary>
    /// Pops value and key. The table may have to grow, so this can allocate where lua_rawget
    /// cannot.
    /// </summary>
    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rawset(IntPtr l, int index);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rawseti(IntPtr l, int index, long n);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_createtable(IntPtr l, int arrayItems, int records);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_newuserdatauv(IntPtr l, nuint size, int userValues);

    /// <summary>
    /// Pushes nothing when it returns 0, so pop only after a nonzero result.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_getmetatable(IntPtr l, int index);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_setmetatable(IntPtr l, int index);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_pcallk(IntPtr l, int arguments, int results, int handler, IntPtr context, IntPtr continuation);

    /// <summary>
    /// Pops a key and pushes the next key and value; start with nil. At the end it returns 0 and
    /// pushes nothing, leaving the stack one lower.
    /// </summary>
    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_next(IntPtr l, int index);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_setupvalue(IntPtr l, int function, int n);

    /// <summary>
    /// A collection can run __gc finalizers, and so Lua code.
    /// </summary>
    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_gc(IntPtr l, int what, int data);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_atpanic(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> panic);

    /// <summary>
    /// Compiles without running and leaves either the function or an error message on the stack.
    /// Name and mode are zero-terminated strings; a null mode accepts both text and binary chunks.
    /// </summary>
    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_loadbufferx(IntPtr l, byte* buffer, nuint size, byte* name, byte* mode);

    /// <summary>
    /// Pops the value and gives an integer key that keeps it alive in the table until luaL_unref;
    /// nil gets a fixed negative reference and is not stored.
    /// </summary>
    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_ref(IntPtr l, int table);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_unref(IntPtr l, int table, int reference);

    /// <summary>Sets a thread's hook; Lua lets this be called while the thread runs (its interpreter does it from a signal handler).</summary>
    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_sethook(IntPtr l, IntPtr hook, int mask, int count);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_gethook(IntPtr l);

    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_getallocf(IntPtr l, IntPtr* ud);

    /// <summary>
    /// Blocks made by the former allocator are resized and freed through the new one, so it has to
    /// pass them on, as LuaMemoryLimit does with the pair from lua_getallocf.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_setallocf(IntPtr l, IntPtr allocate, IntPtr ud);
}
