using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding calculator of Color.</summary>
public sealed class LuaBindingMulti2Color : LuaBindingCalculator<Color>
{
}
