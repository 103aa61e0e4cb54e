namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding converter from bool to float.</summary>
public sealed class LuaBindingBool2Float : LuaBindingConverter<bool, float>
{
}
