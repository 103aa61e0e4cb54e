using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Common;

/// <summary>Writes one node value into a mirror table as the Lua bridge converts it.</summary>
internal static class MirrorValue
{
    public static void Set<T>(LuaTable table, string key, T value) => table.RawSet(key, value);
}
