using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding converter from bool to Color.</summary>
public sealed class LuaBindingBool2Color : LuaBindingConverter<bool, Color>
{
}
