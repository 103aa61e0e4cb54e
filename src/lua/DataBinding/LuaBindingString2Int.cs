namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding converter from string to a 64-bit integer.</summary>
public sealed class LuaBindingString2Int : LuaBindingConverter<string, long>
{
}
