namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding converter from bool to string.</summary>
public sealed class LuaBindingBool2String : LuaBindingConverter<bool, string>
{
}
