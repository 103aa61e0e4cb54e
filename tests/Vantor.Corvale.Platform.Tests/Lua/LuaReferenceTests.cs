/*
 * Counts the tables in the Lua registry before and after host references are dropped or disposed,
 * to show that a reference holds its slot no longer than it should.
 */
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Platform.Tests.Lua;

public class LuaReferenceTests
{
    /// <summary>
    /// Walks the whole registry and leaves the stack as it found it. The registry is addressed by
    /// its absolute index because the pushes during the walk would shift a relative one.
    /// </summary>
    private static int TablesInRegistry(LuaState state)
    {
        var l = state.MainThread;
        LuaNative.lua_pushvalue(l, LuaNative.RegistryIndex);
        var registry = LuaNative.lua_gettop(l);
        var count = 0;
        LuaNative.lua_pushnil(l);
        while (LuaNative.lua_next(l, registry) != 0)
        {
            if (LuaNative.lua_type(l, -1) == LuaNative.TypeTable)
            {
                count++;
            }

            // Removes only the value; lua_next needs the key left on top to find the following
            // entry.
            LuaNative.Pop(l, 1);
        }

        LuaNative.Pop(l, 1);
        return count;
    }

    [Fact]
    public void References_dropped_without_dispose_are_released_on_the_next_call()
    {
        using var state = TestLua.New();
        var before = TablesInRegistry(state);

        MakeGarbage(state);
        // Proves that the references really occupy slots, without which the final check would pass
        // for nothing.
        Assert.True(TablesInRegistry(state) >= before + 500);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The finalizers have finished by now, and this next call into the state is where the
        // dropped slots are released. The new table is disposed so that it does not count itself.
        state.NewTable().Dispose();

        Assert.True(TablesInRegistry(state) <= before + 1, $"{TablesInRegistry(state)} tables held, {before} before");
    }

    [Fact]
    public void Disposed_references_release_their_slot_at_once_and_refuse_use()
    {
        using var state = TestLua.New();
        var before = TablesInRegistry(state);
        var table = state.NewTable();

        table.Dispose();
        // A second Dispose must do nothing, neither throw nor release a slot again.
        table.Dispose();

        Assert.Equal(before, TablesInRegistry(state));
        Assert.Throws<ObjectDisposedException>(() => table.RawGet<object>("x"));
    }

    /// <summary>
    /// Kept out of line so that no reference lingers in the calling test's frame, where it could
    /// survive the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void MakeGarbage(LuaState state)
    {
        for (var i = 0; i < 500; i++)
        {
            _ = state.Eval("return {}");
        }
    }
}
