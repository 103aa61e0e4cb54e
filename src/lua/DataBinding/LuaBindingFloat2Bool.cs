namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding converter from float to bool.</summary>
public sealed class LuaBindingFloat2Bool : LuaBindingConverter<float, bool>
{
}
