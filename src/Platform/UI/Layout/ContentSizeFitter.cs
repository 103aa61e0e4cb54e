/*
 * Resizes its own rect during the set passes: on a constrained axis, Fit asks LayoutUtility for
 * the min or preferred size and applies it, keeping the anchors. LayoutRebuilder runs it before
 * the object's other controllers, so a group on the same object lays out inside the fitted size.
 * Setters, enabling and dimension changes mark the layout for rebuild.
 */
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.UI.Layout;

/// <summary>Sizes its own rect to the min or preferred size its layout elements report, per axis.</summary>
public class ContentSizeFitter : Component, ILayoutSelfController
{
    [Authored] private FitMode horizontalFit;
    [Authored] private FitMode verticalFit;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set
        {
            horizontalFit = value;
            SetDirty();
        }
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set
        {
            verticalFit = value;
            SetDirty();
        }
    }

    public virtual void SetLayoutHorizontal() => Fit(RectAxis.Horizontal, horizontalFit);

    public virtual void SetLayoutVertical() => Fit(RectAxis.Vertical, verticalFit);

    protected override void OnEnabled() => SetDirty();

    /// <summary>
    /// If the fit's own resize raises this mid-pass, LayoutRebuilder drops the mark, so it cannot
    /// loop.
    /// </summary>
    protected override void OnDimensionsChanged() => SetDirty();

    private void Fit(RectAxis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt)
        {
            return;
        }

        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

    protected void SetDirty()
    {
        if (SceneObject?.Transform is RectTransform rt && IsActiveAndEnabled)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }
}
