namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding relay of a 64-bit integer.</summary>
public sealed class LuaBindingIntRelay : LuaBindingRelay<long>, IBindingTarget<int>
{
    /// <summary>An int input continues as its 64-bit value.</summary>
    public void UpdateValue(int value) => UpdateValue((long)value);
}
