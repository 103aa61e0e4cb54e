using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI;
using Vantor.Corvale.Platform.UI.Layout;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>
/// Sizes its own rect to the preferred size of another rect's text plus a padding, on the axes it fits, with
/// the anchors of those axes collapsed. Containers above are told so that they measure again. Main thread.
/// </summary>
public partial class AutoSizeByText : Component, ILayoutSelfController
{
    [Authored] private RectOffset m_Padding = new();

    public FitAxis FitControl = FitAxis.All;

    public RectTransform? TextRect;

    private RectTransform? m_Rect;
    private Graphic? watchedText;

    public RectOffset padding
    {
        get => m_Padding;
        set
        {
            value ??= new RectOffset();
            if (value.left == m_Padding.left && value.right == m_Padding.right && value.top == m_Padding.top && value.bottom == m_Padding.bottom)
            {
                return;
            }

            m_Padding = value;
            SetDirty();
        }
    }

    private RectTransform? Rect => m_Rect ??= Transform as RectTransform;

    public void SetDirty()
    {
        if (IsActiveAndEnabled && Rect is { } rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }

    public void SetLayoutHorizontal()
    {
        if ((FitControl & FitAxis.Horizontal) != 0)
        {
            Fit(RectAxis.Horizontal);
        }
    }

    public void SetLayoutVertical()
    {
        if ((FitControl & FitAxis.Vertical) != 0)
        {
            Fit(RectAxis.Vertical);
        }
    }

    protected override void OnCreated()
    {
        watchedText = TextRect?.SceneObject.GetComponent<Graphic>();
        watchedText?.RegisterDirtyLayoutCallback(SetDirty);
    }

    protected override void OnEnabled() => SetDirty();

    // The text may outlive this component; it must stop calling into it.
    protected override void OnDestroyed() => watchedText?.UnregisterDirtyLayoutCallback(SetDirty);

    private void Fit(RectAxis axis)
    {
        if (TextRect is null || Rect is not { } rect)
        {
            return;
        }

        var horizontal = axis == RectAxis.Horizontal;
        var size = LayoutUtility.GetPreferredSize(TextRect, axis) + (horizontal ? m_Padding.Horizontal : m_Padding.Vertical);
        var anchorMax = rect.AnchorMax;
        var sizeDelta = rect.SizeDelta;
        if (horizontal)
        {
            anchorMax.X = rect.AnchorMin.X;
            sizeDelta.X = size;
        }
        else
        {
            anchorMax.Y = rect.AnchorMin.Y;
            sizeDelta.Y = size;
        }

        rect.AnchorMax = anchorMax;
        rect.SizeDelta = sizeDelta;
        SceneObject.SendUpParentChain("OnTransformChildrenChanged");
    }
}
