namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding relay of float.</summary>
public sealed class LuaBindingFloatRelay : LuaBindingRelay<float>
{
}
