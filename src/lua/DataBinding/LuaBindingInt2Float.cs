namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding converter from a 64-bit integer to float.</summary>
public sealed class LuaBindingInt2Float : LuaBindingConverter<long, float>, IBindingTarget<int>
{
    /// <summary>An int input continues as its 64-bit value.</summary>
    public void UpdateValue(int value) => UpdateValue((long)value);
}
