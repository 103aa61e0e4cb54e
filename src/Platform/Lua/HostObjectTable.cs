using System.Runtime.InteropServices;

namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// The host objects a state's userdata stand for. Each userdata holds a slot number; a reference type keeps one
/// userdata while Lua holds it (a weak-valued Lua table maps its slot to the userdata), so the same object is the
/// same Lua value. A value type is copied into a new userdata at every push. The userdata's finalizer frees the slot.
/// </summary>
internal sealed unsafe class HostObjectTable
{
    private const int Magic = 0x54534F48;

    private readonly LuaState state;
    private readonly Dictionary<object, int> slotOf = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> free = new();
    private object?[] slots = new object?[64];
    private int used;
    private int cacheRef;

    public HostObjectTable(LuaState state)
    {
        this.state = state;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Cell
    {
        public int Magic;
        public int Slot;
    }

    public int Count => slotOf.Count;

    /// <summary>Makes the weak cache table; called once the state can run Lua.</summary>
    public void Initialise(IntPtr l)
    {
        LuaNative.NewTable(l);
        LuaNative.NewTable(l);
        LuaNative.PushString(l, "__mode"u8);
        LuaNative.PushString(l, "v"u8);
        LuaNative.lua_rawset(l, -3);
        LuaNative.lua_setmetatable(l, -2);
        cacheRef = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
    }

    public void Push(IntPtr l, object value)
    {
        LuaState.EnsureStack(l, 4);
        var type = value.GetType();
        var keepsIdentity = !type.IsValueType;
        if (keepsIdentity && slotOf.TryGetValue(value, out var existing))
        {
            LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, cacheRef);
            if (LuaNative.lua_rawgeti(l, -1, existing) == LuaNative.TypeUserData)
            {
                LuaNative.Remove(l, -2);
                return;
            }

            // The old userdata is unreachable but not finalized yet: it keeps its slot until then.
            LuaNative.Pop(l, 2);
        }

        var slot = Allocate(value);
        var metatableRef = state.Bindings.InstanceMetatable(type);
        var cell = (Cell*)LuaNative.lua_newuserdatauv(l, (nuint)sizeof(Cell), 0);
        cell->Magic = Magic;
        cell->Slot = slot;
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, metatableRef);
        LuaNative.lua_setmetatable(l, -2);
        if (keepsIdentity)
        {
            LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, cacheRef);
            LuaNative.lua_pushvalue(l, -2);
            LuaNative.lua_rawseti(l, -2, slot);
            LuaNative.Pop(l, 1);
            slotOf[value] = slot;
        }
    }

    public bool TryGet(IntPtr l, int index, out object? value)
    {
        value = null;
        // Only full userdata reach this point with a pointer: scripts never hold a light userdata (the bridge's
        // error marker never leaves its wrapper, and nothing else makes one), so the type is not asked for.
        var cell = (Cell*)LuaNative.lua_touserdata(l, index);
        if (cell == null || cell->Magic != Magic)
        {
            return false;
        }

        var slot = cell->Slot;
        if ((uint)slot >= (uint)slots.Length)
        {
            return false;
        }

        value = slots[slot];
        return value is not null;
    }

    /// <summary>Finalizer of a host object's userdata: frees its slot once (a second call finds it cleared).</summary>
    public void Release(IntPtr l, int index)
    {
        var cell = (Cell*)LuaNative.lua_touserdata(l, index);
        if (cell == null || cell->Magic != Magic || (uint)cell->Slot >= (uint)slots.Length)
        {
            return;
        }

        var slot = cell->Slot;
        cell->Slot = -1;
        var value = slots[slot];
        slots[slot] = null;
        free.Push(slot);
        if (value is not null && slotOf.TryGetValue(value, out var current) && current == slot)
        {
            slotOf.Remove(value);
        }
    }

    private int Allocate(object value)
    {
        if (!free.TryPop(out var slot))
        {
            if (used == slots.Length)
            {
                Array.Resize(ref slots, slots.Length * 2);
            }

            slot = used++;
        }

        slots[slot] = value;
        return slot;
    }
}
