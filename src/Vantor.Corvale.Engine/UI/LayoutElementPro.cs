/*
 * Resolves four layout sizes, each by its own switch: unset, the base element's value, or a size
 * read from a child or another rect. OnEnabled and OnTransformChildrenChanged hook SetDirty to the
 * dimension events of the source rects, so a resized source triggers a new layout. The horizontal
 * pass rebuilds the sources and writes the resolved widths into the base properties. The vertical
 * pass then writes the heights and relies on that rebuild having run first.
 */
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI;
using Vantor.Corvale.Platform.UI.Layout;

namespace Vantor.Corvale.Engine.UI;

/// <summary>
/// A layout element whose sizes may each be unset, its own, or taken from a child (at <see cref="childIndex"/>)
/// or another rect; it marks itself dirty when the source's dimensions change. Main thread.
/// </summary>
public partial class LayoutElementPro : LayoutElement
{
    public EnableType minWidthEnable;

    public EnableType minHeightEnable;

    public EnableType preferredWidthEnable;

    public EnableType preferredHeightEnable;

    /// <summary>
    /// Read when the element is enabled and when its children change; a new value has no effect on
    /// childReference until one of these happens.
    /// </summary>
    public int childIndex;

    public RectTransform? reference;

    [NotAuthored] public RectTransform? childReference;

    /// <summary>
    /// Kept in a field so that adding and removing a listener pass the same delegate.
    /// </summary>
    private readonly Action onTargetDimensionsChanged;

    public LayoutElementPro() => onTargetDimensionsChanged = SetDirty;

    /// <summary>
    /// Hides the base property instead of overriding it: code that holds a plain LayoutElement
    /// reads the base value, which matches this one once a layout pass has stored it.
    /// </summary>
    public new float MinWidth => Size(minWidthEnable, base.MinWidth, Kind.MinWidth);

    public new float MinHeight => Size(minHeightEnable, base.MinHeight, Kind.MinHeight);

    public new float PreferredWidth => Size(preferredWidthEnable, base.PreferredWidth, Kind.PreferredWidth);

    public new float PreferredHeight => Size(preferredHeightEnable, base.PreferredHeight, Kind.PreferredHeight);

    public bool referChild => Uses(EnableType.ChildRect);

    public bool referOther => Uses(EnableType.Reference);

    private enum Kind
    {
        MinWidth,
        MinHeight,
        PreferredWidth,
        PreferredHeight,
    }

    public override void CalculateLayoutInputHorizontal()
    {
        // The sources are laid out before any size is read, otherwise Size would return their
        // dimensions from before the change.
        if (childReference is not null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(childReference);
        }

        if (reference is not null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(reference);
        }

        // The resolved size replaces the base value, because the base calculation works on its own
        // properties and not on the hiding ones.
        base.MinWidth = MinWidth;
        base.PreferredWidth = PreferredWidth;
        base.CalculateLayoutInputHorizontal();
    }

    public override void CalculateLayoutInputVertical()
    {
        base.MinHeight = MinHeight;
        base.PreferredHeight = PreferredHeight;
        base.CalculateLayoutInputVertical();
    }

    /// <summary>Also the message a fitted child sends up when its size changes.</summary>
    public void OnTransformChildrenChanged()
    {
        if (!referChild)
        {
            return;
        }

        SetDirty();
        var target = ChildAt(childIndex);
        if (target != childReference)
        {
            // The old child is unhooked before the field is overwritten; afterwards nothing here
            // would still refer to it, and its resizes would go on marking this element dirty.
            Unhook(childReference);
            childReference = target;
            Hook(childReference);
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (referChild && ChildAt(childIndex) is { } child)
        {
            childReference = child;
            Hook(childReference);
            SetDirty();
        }

        if (referOther)
        {
            Hook(reference);
            SetDirty();
        }
    }

    protected override void OnChildrenChanged() => OnTransformChildrenChanged();

    // The sources outlive this element: their notifiers must stop reaching it.
    protected override void OnDestroyed()
    {
        Unhook(childReference);
        Unhook(reference);
    }

    /// <summary>
    /// Gives null for an index out of range and for a child without a RectTransform.
    /// </summary>
    private RectTransform? ChildAt(int index) =>
        index >= 0 && index < SceneObject.ChildCount ? SceneObject.GetChild(index).Transform as RectTransform : null;

    private bool Uses(EnableType type) =>
        minWidthEnable == type || minHeightEnable == type || preferredWidthEnable == type || preferredHeightEnable == type;

    // Added once however often the element is enabled.
    private void Hook(RectTransform? rect) => rect?.SceneObject.GetOrAddComponent<DimensionsChange>().OnDimensionsChange.AddListenerOnce(onTargetDimensionsChanged);

    private void Unhook(RectTransform? rect) => rect?.SceneObject.GetComponent<DimensionsChange>()?.OnDimensionsChange.RemoveListener(onTargetDimensionsChanged);

    private float Size(EnableType type, float own, Kind kind)
    {
        switch (type)
        {
            case EnableType.Disable:
                return -1f;
            case EnableType.Value:
                return own;
        }

        var source = type == EnableType.ChildRect ? childReference : reference;
        // A missing or destroyed source counts as an unset size.
        if (source is null || source.SceneObject.IsDestroyed)
        {
            return -1f;
        }

        // A layout element on the source takes precedence over its rect.
        if (source.SceneObject.GetComponent<LayoutElement>() is { } element)
        {
            return kind switch
            {
                Kind.MinWidth => element.MinWidth,
                Kind.MinHeight => element.MinHeight,
                Kind.PreferredWidth => element.PreferredWidth,
                _ => element.PreferredHeight,
            };
        }

        // A bare rect has one size per axis, so minimum and preferred come out equal: a source 120
        // wide gives 120 for both widths.
        return kind is Kind.MinWidth or Kind.PreferredWidth ? source.Rect.Width : source.Rect.Height;
    }
}
