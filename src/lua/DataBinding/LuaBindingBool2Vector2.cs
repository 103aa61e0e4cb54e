using System.Numerics;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>A Lua binding converter from bool to Vector2.</summary>
public sealed class LuaBindingBool2Vector2 : LuaBindingConverter<bool, Vector2>
{
}
