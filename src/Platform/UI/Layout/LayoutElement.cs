/*
 * Supplies stored sizes to the layout passes instead of measuring anything, so its calculate
 * methods are empty. Property setters go through Set, which marks the layout for rebuild only on a
 * real change. LayoutGroup reads the ignore flag while collecting children, and there it counts
 * only while this component is active and enabled.
 */
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.UI.Layout;

/// <summary>Authored sizes that override what other elements of the object report; -1 leaves a value unset.</summary>
public class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    [Authored] private bool ignoreLayout;
    [Authored] private float minWidth = -1f;
    [Authored] private float minHeight = -1f;
    [Authored] private float preferredWidth = -1f;
    [Authored] private float preferredHeight = -1f;
    [Authored] private float flexibleWidth = -1f;
    [Authored] private float flexibleHeight = -1f;
    /// <summary>
    /// Outranks the fixed priority 0 of a LayoutGroup on the same object, so a value set here wins
    /// over the group's total.
    /// </summary>
    [Authored] private int layoutPriority = 1;

    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => Set(ref ignoreLayout, value);
    }

    public float MinWidth
    {
        get => minWidth;
        set => Set(ref minWidth, value);
    }

    public float MinHeight
    {
        get => minHeight;
        set => Set(ref minHeight, value);
    }

    public float PreferredWidth
    {
        get => preferredWidth;
        set => Set(ref preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => preferredHeight;
        set => Set(ref preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => flexibleWidth;
        set => Set(ref flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => flexibleHeight;
        set => Set(ref flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => layoutPriority;
        set => Set(ref layoutPriority, value);
    }

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    protected override void OnEnabled() => SetDirty();

    protected override void OnDisabled() => SetDirty();

    /// <summary>
    /// The equality check keeps repeated assignments of the same value from queuing rebuilds.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetDirty();
    }

    /// <summary>
    /// Does not test IsActiveAndEnabled, so OnDisabled can still request the rebuild that removes
    /// these values from the layout.
    /// </summary>
    protected void SetDirty()
    {
        if (SceneObject?.Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }
}
