using System.Numerics;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding calculator of Vector3.</summary>
public sealed class LuaBindingMulti2Vector3 : LuaBindingCalculator<Vector3>
{
}
