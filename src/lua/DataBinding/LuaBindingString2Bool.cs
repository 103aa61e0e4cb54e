namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding converter from string to bool.</summary>
public sealed class LuaBindingString2Bool : LuaBindingConverter<string, bool>
{
}
