using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Common;

/// <summary>
/// Operations on a Lua table that go through its metatable, used on the script environments of calculators and
/// converters. Each is one call of a Lua function compiled once per state; none allocates on the host. Main thread.
/// </summary>
public static class LuaTableOps
{
    private static readonly byte[] Script = BuiltinScript.Load("LuaTableOps.lua");

    private static LuaState? state;
    private static Action<LuaTable, string, string>? copyTo;
    private static Action<LuaTable, string>? delete;
    private static Action<LuaTable, string, string?>? clearStrings;
    private static Func<LuaTable, string, bool>? arrived;

    /// <summary>table[toKey] = table[fromKey]; a failing read raises "get field [fromKey] error:" and the Lua error.</summary>
    public static void CopyTo(this LuaTable table, string fromKey, string toKey)
    {
        Ensure(table.State);
        copyTo!(table, fromKey, toKey);
    }

    /// <summary>table[key] = nil.</summary>
    public static void Delete(this LuaTable table, string key)
    {
        Ensure(table.State);
        delete!(table, key);
    }

    /// <summary>Removes every string key except <paramref name="keep1"/> and <paramref name="keep2"/>.</summary>
    internal static void ClearStringKeys(LuaTable table, string keep1, string? keep2 = null)
    {
        Ensure(table.State);
        clearStrings!(table, keep1, keep2);
    }

    /// <summary>Removes <paramref name="name"/> from a set of awaited names; true when the set is then empty.</summary>
    internal static bool Arrived(LuaTable need, string name)
    {
        Ensure(need.State);
        return arrived!(need, name);
    }

    private static void Ensure(LuaState owner)
    {
        if (ReferenceEquals(state, owner))
        {
            return;
        }

        using var chunk = owner.Compile(Script, "LuaTableOps", null);
        var results = chunk.Call();
        try
        {
            var ops = results.Length > 0 && results[0] is LuaTable t ? t : throw new InvalidOperationException("The table operations script returned no table");
            copyTo = Function<Action<LuaTable, string, string>>(ops, "copy_to");
            delete = Function<Action<LuaTable, string>>(ops, "delete");
            clearStrings = Function<Action<LuaTable, string, string?>>(ops, "clear_strings");
            arrived = Function<Func<LuaTable, string, bool>>(ops, "arrived");
            state = owner;
        }
        finally
        {
            LuaManager.Drop(results);
        }
    }

    private static T Function<T>(LuaTable ops, string name)
        where T : Delegate
    {
        using var f = ops.RawGet<LuaFunction>(name) ?? throw new InvalidOperationException("The table operations script has no " + name);
        return f.ToDelegate<T>();
    }
}
