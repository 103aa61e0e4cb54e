namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding converter from string to float.</summary>
public sealed class LuaBindingString2Float : LuaBindingConverter<string, float>
{
}
