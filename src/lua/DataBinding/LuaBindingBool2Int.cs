namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding converter from bool to a 64-bit integer.</summary>
public sealed class LuaBindingBool2Int : LuaBindingConverter<bool, long>
{
}
