namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding calculator of a 64-bit integer.</summary>
public sealed class LuaBindingMulti2Int : LuaBindingCalculator<long>
{
}
