namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding calculator of float.</summary>
public sealed class LuaBindingMulti2Float : LuaBindingCalculator<float>
{
}
