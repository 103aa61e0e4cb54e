/*
 * Lets the base fitter size each axis, then sets that axis again to its layout size times a scale.
 */
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;
using Vantor.Corvale.Platform.UI.Layout;

namespace Vantor.Corvale.Engine.UI;

/// <summary>A content size fitter whose fitted size is scaled by <see cref="m_SizeScale"/>. Main thread.</summary>
public class ContentSizeFitterPro : ContentSizeFitter
{
    public float m_SizeScale = 1f;

    private RectTransform? m_Rect;

    private RectTransform? Rect => m_Rect ??= Transform as RectTransform;

    public override void SetLayoutHorizontal()
    {
        base.SetLayoutHorizontal();
        Scale(RectAxis.Horizontal, HorizontalFit);
    }

    public override void SetLayoutVertical()
    {
        base.SetLayoutVertical();
        Scale(RectAxis.Vertical, VerticalFit);
    }

    private void Scale(RectAxis axis, FitMode mode)
    {
        // An unconstrained axis keeps its size whatever the scale.
        if (mode == FitMode.Unconstrained || Rect is not { } rect)
        {
            return;
        }

        // Measured from the layout, not from the rect just fitted, so repeated passes do not
        // compound: a preferred 200 at scale 1.5 gives 300 each time.
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, size * m_SizeScale);
    }
}
