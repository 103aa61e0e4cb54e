namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding calculator of string.</summary>
public sealed class LuaBindingMulti2String : LuaBindingCalculator<string>
{
}
