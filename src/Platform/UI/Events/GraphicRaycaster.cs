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
            Walk(canvases[i].SceneObject, world, true, ref top, null, null);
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
            Walk(canvases[i].SceneObject, world, true, ref top, results, canvases[i]);
            results.Reverse(start, results.Count - start);
        }
    }

    private static void Walk(SceneObject o, Vector2 world, bool blocks, ref Graphic? top, List<RaycastResult>? all, Canvas? canvas)
    {
        if (!o.IsActiveInHierarchy)
        {
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true } g)
            {
                blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            }
        }

        if (blocks)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic && graphic.IsRaycastHit(world))
                {
                    top = graphic;
                    all?.Add(new RaycastResult(graphic, canvas!, all.Count));
                }
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].IsActiveAndEnabled && o.Transform is RectTransform rt)
            {
                if (components[i] is RectMask && !rt.ContainsWorldPoint(world))
                {
                    return;
                }

                if (components[i] is CutoutMask && rt.ContainsWorldPoint(world))
                {
                    return;
                }
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], world, blocks, ref top, all, canvas);
        }
    }
}
