namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding converter from float to a 64-bit integer.</summary>
public sealed class LuaBindingFloat2Int : LuaBindingConverter<float, long>
{
}
