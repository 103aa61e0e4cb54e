using System.Numerics;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>
/// A world-space rectangle from a rect's lower-left to its upper-right corner; a control lies inside when both
/// of its own corners do, the minimum edges included and the maximum edges excluded.
/// </summary>
internal readonly struct RectRegion
{
    private readonly Vector2 min;
    private readonly Vector2 max;

    private RectRegion(Vector2 min, Vector2 max)
    {
        this.min = min;
        this.max = max;
    }

    public bool IsEmpty => !(max.X - min.X > 0f) || !(max.Y - min.Y > 0f);

    public static RectRegion Of(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new RectRegion(corners[0].AsVector2(), corners[2].AsVector2());
    }

    public bool Holds(RectTransform rect)
    {
        var other = Of(rect);
        return Contains(other.min) && Contains(other.max);
    }

    private bool Contains(Vector2 p) => p.X >= min.X && p.X < max.X && p.Y >= min.Y && p.Y < max.Y;
}
