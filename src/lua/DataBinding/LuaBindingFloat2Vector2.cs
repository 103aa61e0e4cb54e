using System.Numerics;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding converter from float to Vector2.</summary>
public sealed class LuaBindingFloat2Vector2 : LuaBindingConverter<float, Vector2>
{
}
