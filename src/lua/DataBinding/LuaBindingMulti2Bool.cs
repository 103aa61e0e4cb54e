namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding calculator of bool.</summary>
public sealed class LuaBindingMulti2Bool : LuaBindingCalculator<bool>
{
}
