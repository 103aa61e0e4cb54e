namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding relay of string.</summary>
public sealed class LuaBindingStringRelay : LuaBindingRelay<string>
{
}
