/*
 * Provides the shared state and placement helpers for layout groups. LayoutRebuilder calls
 * calculate then set for the horizontal axis, and then the same pair for the vertical. The
 * horizontal calculate pass collects the children that the later passes reuse, and derived classes
 * store their totals through SetLayoutInputForAxis for a parent's layout to read. Integer axis
 * arguments mean 0 for horizontal and 1 for vertical.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.UI.Layout;

/// <summary>
/// Arranges the active child rects that do not ignore layout, inside the padding, aligned by the child
/// alignment. It is also a layout element: its totals are what its parent's layout reads.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup
{
    [Authored] private RectOffset padding = new();
    /// <summary>
    /// Read as a grid of three per row: value 5 gives 5 % 3 = 2, so 1 (right), and 5 / 3 = 1, so
    /// 0.5 (middle).
    /// </summary>
    [Authored] private TextAnchor childAlignment;
    /// <summary>
    /// Follows child order and is refreshed only by the horizontal calculate pass, so between
    /// rebuilds it can lag behind the hierarchy.
    /// </summary>
    private readonly List<RectTransform> rectChildren = [];
    /// <summary>
    /// X is written by the horizontal pass and Y by the vertical one; each stays at its last
    /// calculated value until that pass runs again.
    /// </summary>
    private Vector2 totalMin;
    private Vector2 totalPreferred;
    private Vector2 totalFlexible;

    public RectOffset Padding
    {
        get => padding;
        set
        {
            // Null is replaced by a new offset, so the passes can read the padding without a
            // check.
            padding = value ?? new RectOffset();
            SetDirty();
        }
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set
        {
            childAlignment = value;
            SetDirty();
        }
    }

    /// <summary>
    /// The cast throws if the object's transform is not a RectTransform.
    /// </summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    public float MinWidth => totalMin.X;

    public float PreferredWidth => totalPreferred.X;

    public float FlexibleWidth => totalFlexible.X;

    public float MinHeight => totalMin.Y;

    public float PreferredHeight => totalPreferred.Y;

    public float FlexibleHeight => totalFlexible.Y;

    public int LayoutPriority => 0;

    /// <summary>The children being arranged, collected by the horizontal calculate pass.</summary>
    protected List<RectTransform> RectChildren => rectChildren;

    /// <summary>
    /// An override must call this before it reads RectChildren, or it works on the previous
    /// rebuild's children.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.IsActiveInHierarchy || child.Transform is not RectTransform rt || Ignored(child))
            {
                continue;
            }

            rectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Asks for this group's layout to be rebuilt.</summary>
    public void SetDirty()
    {
        if (SceneObject?.Transform is RectTransform rt && IsActiveAndEnabled)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            totalMin.X = min;
            totalPreferred.X = preferred;
            totalFlexible.X = flexible;
        }
        else
        {
            totalMin.Y = min;
            totalPreferred.Y = preferred;
            totalFlexible.Y = flexible;
        }
    }

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts on the axis, by the child alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        var available = RectTransform.Rect.Size.Get(axis);
        var surplus = available - required;
        // With 400 available, padding of 10 on each side and content of 180, the surplus is 200,
        // so centred content starts at 10 + 100 = 110. If content is too large the surplus is
        // negative, and centring spreads the overflow over both sides.
        return (axis == 0 ? padding.left : padding.top) + (surplus * GetAlignmentOnAxis(axis));
    }

    /// <summary>0, 0.5 or 1: left/centre/right on the horizontal axis, top/middle/bottom on the vertical.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size) =>
        child.SetInsetAndSizeFromParentTopLeft((RectAxis)axis, pos, size);

    /// <summary>Places the child without changing its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos) =>
        child.SetInsetAndSizeFromParentTopLeft((RectAxis)axis, pos, child.Rect.Size.Get(axis));

    protected override void OnEnabled() => SetDirty();

    /// <summary>
    /// Marks directly because SetDirty skips a group that is not active and enabled, and a parent
    /// layout must still learn that this one has stopped contributing.
    /// </summary>
    protected override void OnDisabled()
    {
        if (SceneObject?.Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    /// <summary>
    /// A new size changes the space to share out, so the children need placing again.
    /// </summary>
    protected override void OnDimensionsChanged() => SetDirty();

    protected override void OnChildrenChanged() => SetDirty();

    private static bool Ignored(SceneObject child)
    {
        var components = child.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // One active ignorer with the flag set is enough; a disabled one leaves the child in
            // the layout.
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }
}
