using System.Numerics;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding calculator of Vector2.</summary>
public sealed class LuaBindingMulti2Vector2 : LuaBindingCalculator<Vector2>
{
}
