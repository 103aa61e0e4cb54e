namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding converter from float to string.</summary>
public sealed class LuaBindingFloat2String : LuaBindingConverter<float, string>
{
}
