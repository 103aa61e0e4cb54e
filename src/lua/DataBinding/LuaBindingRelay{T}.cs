namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua converter whose result has the input's type.</summary>
public abstract class LuaBindingRelay<T> : LuaBindingConverter<T, T>
{
}
