using System.Numerics;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.UI.Events;

/// <summary>
/// Finds the graphics under a point of canvas world space, in draw order. A graphic is hit when it is a
/// raycast target inside its rect, no canvas group above blocks raycasts, and every rect mask above contains
/// the point (every cutout mask above does not). Root canvases are tried from the one drawn last.
/// </summary>
public static class GraphicRaycaster
{
    /// <summary>The topmost graphic under <paramref name="world"/>, or null.</summary>
    public static Graphic? RaycastTop(Vector2 world)
    {
        var canvases = Canvas.RootsInDrawOrder;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            Graphic? top = null;
            Walk(canvases[i].SceneObject, world, new MaskState(true, true, true), ref top, null, null);
            if (top is not null)
            {
                return top;
            }
        }

        return null;
    }

    /// <summary>Every graphic under <paramref name="world"/>, topmost first.</summary>
    public static void RaycastAll(Vector2 world, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var canvases = Canvas.RootsInDrawOrder;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var start = results.Count;
            Graphic? top = null;
            Walk(canvases[i].SceneObject, world, new MaskState(true, true, true), ref top, results, canvases[i]);
            results.Reverse(start, results.Count - start);
        }
    }

    /// <summary>Whether raycasts get through the groups above, whether every mask above the innermost contains the point, and the innermost.</summary>
    private readonly record struct MaskState(bool Blocks, bool OuterContains, bool InnerContains, bool HasMask = false);

    private static void Walk(SceneObject o, Vector2 world, MaskState state, ref Graphic? top, List<RaycastResult>? all, Canvas? canvas)
    {
        if (!o.IsActiveInHierarchy)
        {
            return;
        }

        var components = o.Components;
        var blocks = state.Blocks;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true } g)
            {
                blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            }
        }

        if (blocks && state.OuterContains)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic
                    && (graphic.DrawsOutsideMask && state.HasMask ? !state.InnerContains : state.InnerContains)
                    && graphic.IsRaycastHit(world))
                {
                    top = graphic;
                    all?.Add(new RaycastResult(graphic, canvas!, all.Count));
                }
            }
        }

        var inner = new MaskState(blocks, state.OuterContains, state.InnerContains, state.HasMask);
        if (o.Transform is RectTransform rt)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (!components[i].IsActiveAndEnabled)
                {
                    continue;
                }

                if (components[i] is RectMask)
                {
                    inner = new MaskState(blocks, inner.OuterContains && inner.InnerContains, rt.ContainsWorldPoint(world), true);
                }
                else if (components[i] is CutoutMask && rt.ContainsWorldPoint(world))
                {
                    return;
                }
            }
        }

        if (!inner.OuterContains)
        {
            return;
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], world, inner, ref top, all, canvas);
        }
    }
}
