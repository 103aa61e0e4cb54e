using System.Numerics;
using Vantor.Corvale.Platform.Scene;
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

    /// <summary>
    /// Calls <paramref name="act"/> on every active selectable of type <typeparamref name="T"/> that is interactable,
    /// passes <paramref name="eligible"/> and lies inside <paramref name="own"/>; nothing when that region is empty.
    /// </summary>
    public static void ForEachInteractableInside<T>(Transform own, Func<T, bool> eligible, Action<T> act)
        where T : Selectable
    {
        if (own is not RectTransform rect || Of(rect) is var region && region.IsEmpty)
        {
            return;
        }

        // Acting may enable or disable selectables: walk a copy.
        foreach (var selectable in Selectable.AllActive.ToArray())
        {
            if (selectable is T control && control.IsActive && control.IsInteractable() && eligible(control)
                && control.Transform is RectTransform at && region.Holds(at))
            {
                act(control);
            }
        }
    }

    private bool Contains(Vector2 p) => p.X >= min.X && p.X < max.X && p.Y >= min.Y && p.Y < max.Y;
}
