using System.Numerics;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI.Layout;

namespace Vantor.Corvale.Platform.UI;

/// <summary>
/// A rectangle placed against its parent's rectangle by anchors (fractions of the parent), a pivot (a fraction
/// of its own size), an anchored position (pivot offset from the anchor point) and a size delta (size beyond
/// the anchors' span). The resolved rect is kept current: every change re-resolves the subtree at once, and a
/// size change tells the object's components (dimensions changed). Local y points up.
/// </summary>
public class RectTransform : Transform, IAfterLoad
{
    [Authored] private Vector2 anchorMin = new(0.5f, 0.5f);
    [Authored] private Vector2 anchorMax = new(0.5f, 0.5f);
    [Authored] private Vector2 anchoredPosition;
    [Authored] private Vector2 sizeDelta = new(100f, 100f);
    [Authored] private Vector2 pivot = new(0.5f, 0.5f);
    private Rect rect = new(-50f, -50f, 100f, 100f);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>The resolved rectangle in local space (its origin is the pivot).</summary>
    public Rect Rect => rect;

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Where this rect stands in the layout rebuilder's queue.</summary>
    internal LayoutMark LayoutMark { get; set; }

    /// <summary>Sets size delta so that the resolved size on <paramref name="axis"/> becomes <paramref name="size"/>.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentSize();
        var delta = sizeDelta;
        SetComponent(ref delta, i, size - (parentSize.Get(i) * (anchorMax.Get(i) - anchorMin.Get(i))));
        SizeDelta = delta;
    }

    /// <summary>
    /// What a layout group does to place a child: anchors at the parent's top-left on <paramref name="axis"/>,
    /// the size as given, and the pivot <paramref name="inset"/> in from the left (or down from the top).
    /// </summary>
    public void SetInsetAndSizeFromParentTopLeft(RectAxis axis, float inset, float size)
    {
        var i = (int)axis;
        var min = anchorMin;
        var max = anchorMax;
        var anchor = axis == RectAxis.Horizontal ? 0f : 1f;
        SetComponent(ref min, i, anchor);
        SetComponent(ref max, i, anchor);
        var delta = sizeDelta;
        SetComponent(ref delta, i, size);
        var position = anchoredPosition;
        SetComponent(ref position, i, axis == RectAxis.Horizontal ? inset + (size * pivot.X) : -inset - (size * (1f - pivot.Y)));
        anchorMin = min;
        anchorMax = max;
        sizeDelta = delta;
        anchoredPosition = position;
        Resolve();
    }

    /// <summary>World corners: 0 lower-left, 1 upper-left, 2 upper-right, 3 lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }

        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(rect.X, rect.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(rect.X, rect.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0f), m);
    }

    /// <summary>The world-space bounds of the rect (exact when nothing above is rotated).</summary>
    public Rect WorldRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0].AsVector2(), c[1].AsVector2()), Vector2.Min(c[2].AsVector2(), c[3].AsVector2()));
        var max = Vector2.Max(Vector2.Max(c[0].AsVector2(), c[1].AsVector2()), Vector2.Max(c[2].AsVector2(), c[3].AsVector2()));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Whether a world point falls inside the rect.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = WorldToLocalPoint(new Vector3(world, 0f));
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    void IAfterLoad.OnAfterLoad() => Resolve();

    protected override void OnParentChanged() => Resolve();

    /// <summary>The parent's size; a rect without a rect parent (a root canvas) is sized by its size delta alone.</summary>
    protected Vector2 ParentSize() => ParentRect?.rect.Size ?? Vector2.Zero;

    /// <summary>Re-resolves this rect and every rect below it; raises dimension notices where sizes changed.</summary>
    internal void Resolve()
    {
        var oldSize = rect.Size;
        var parent = ParentRect;
        Vector2 size;
        if (parent is null)
        {
            size = sizeDelta;
        }
        else
        {
            var pr = parent.rect;
            var aMin = pr.Min + (anchorMin * pr.Size);
            var aMax = pr.Min + (anchorMax * pr.Size);
            size = aMax - aMin + sizeDelta;
            var reference = Vector2.Lerp(aMin, aMax, pivot);
            var p = reference + anchoredPosition;
            LocalPosition = new Vector3(p, LocalPosition.Z);
        }

        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var children = SceneObject?.Children;
        if (children is not null)
        {
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].Transform is RectTransform child)
                {
                    child.Resolve();
                }
            }
        }

        if (oldSize != size && SceneObject is not null)
        {
            NotifyDimensionsChanged();
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        Resolve();
    }

    private static void SetComponent(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
