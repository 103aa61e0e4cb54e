namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding relay of bool.</summary>
public sealed class LuaBindingBoolRelay : LuaBindingRelay<bool>
{
}
