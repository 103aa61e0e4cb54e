/*
 * Picks a vector's component by axis number, 0 for X and any other for Y, and drops Z.
 */
using System.Numerics;

namespace Vantor.Corvale.Platform.UI;

internal static class VectorAxis
{
    public static float Get(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
