using System.Numerics;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.UI;

/// <summary>
/// The root of a screen-space UI tree. A root canvas covers the screen: its rect is the screen size over the
/// scale factor, and one canvas unit is scale-factor pixels. Root canvases draw in ascending sorting order
/// (equal orders: enable order); a nested canvas draws in its parent's order and keeps its own graphics list.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> Roots = [];
    private static bool orderDirty;
    private static int serials;

    [Authored] private int sortingOrder;
    [Authored] private float scaleFactor = 1f;
    private readonly List<Graphic> graphics = [];
    private int enableSerial;
    private Vector2 appliedScreen;
    private float appliedScale;

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            orderDirty = true;
        }
    }

    /// <summary>Pixels per canvas unit; set by a canvas scaler when there is one. Kept above zero.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = value > 1e-4f && float.IsFinite(value) ? value : scaleFactor;
    }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException(SceneObject.Name + ": a canvas needs a rect transform");

    public bool IsRootCanvas => SceneObject.Parent?.FindInSelfOrAncestors<Canvas>() is null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = SceneObject.Parent?.FindInSelfOrAncestors<Canvas>(); c is not null; c = c.SceneObject.Parent?.FindInSelfOrAncestors<Canvas>())
            {
                root = c;
            }

            return root;
        }
    }

    /// <summary>The graphics whose nearest canvas is this one (those of nested canvases are theirs), in registration order.</summary>
    public IReadOnlyList<Graphic> Graphics => graphics;

    /// <summary>Enabled root canvases in draw order.</summary>
    public static IReadOnlyList<Canvas> RootsInDrawOrder
    {
        get
        {
            if (orderDirty)
            {
                SortStable();
            }

            return Roots;
        }
    }

    /// <summary>The nearest canvas on <paramref name="o"/> or above it.</summary>
    public static Canvas? Of(SceneObject o) => o.FindInSelfOrAncestors<Canvas>();

    /// <summary>Fits a root canvas to the screen; re-resolves its tree only when the screen or the scale changed.</summary>
    internal void FitToScreen(Vector2 screen)
    {
        if (Transform is not RectTransform rt || (screen == appliedScreen && scaleFactor == appliedScale))
        {
            return;
        }

        appliedScreen = screen;
        appliedScale = scaleFactor;
        rt.LocalScale = new Vector3(scaleFactor, scaleFactor, 1f);
        rt.LocalPosition = new Vector3(screen * rt.Pivot, 0f);
        rt.SizeDelta = screen / scaleFactor;
        rt.Resolve();
    }

    internal void AddGraphic(Graphic g) => graphics.Add(g);

    internal void RemoveGraphic(Graphic g) => graphics.Remove(g);

    protected override void OnEnabled()
    {
        appliedScreen = default;
        if (IsRootCanvas)
        {
            enableSerial = ++serials;
            Roots.Add(this);
            orderDirty = true;
            FitToScreen(Screen.Size);
        }
    }

    protected override void OnDisabled() => Roots.Remove(this);

    protected override void OnParentChanged()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        OnDisabled();
        OnEnabled();
    }

    private static void SortStable()
    {
        DrawOrder.SortStable(Roots, static x => (x.sortingOrder, x.enableSerial));
        orderDirty = false;
    }
}
