using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding converter from a 64-bit integer to Color.</summary>
public sealed class LuaBindingInt2Color : LuaBindingConverter<long, Color>, IBindingTarget<int>
{
    /// <summary>An int input continues as its 64-bit value.</summary>
    public void UpdateValue(int value) => UpdateValue((long)value);
}
