using System.Numerics;

namespace Vantor.Corvale.Engine;

public static class EngineVectorExt
{
    /// <summary>False when x + y + z is not a number (a NaN component, or infinities of opposite signs).</summary>
    public static bool IsValid(this Vector3 vector) => !float.IsNaN(vector.X + vector.Y + vector.Z);
}
