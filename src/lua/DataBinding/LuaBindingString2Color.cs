using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding converter from string to Color.</summary>
public sealed class LuaBindingString2Color : LuaBindingConverter<string, Color>
{
}
