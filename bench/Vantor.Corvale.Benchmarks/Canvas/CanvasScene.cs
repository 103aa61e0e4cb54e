/*
 * Creates the scene objects that the canvas benchmarks share, giving each a RectTransform at
 * construction so that it can be sized and placed.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Benchmarks.Canvas;

/// <summary>Builds the benchmark canvases: a root canvas and rect children placed at a point.</summary>
internal static class CanvasScene
{
    public static SceneObject Root()
    {
        var canvas = new SceneObject("Canvas", null, new RectTransform());
        canvas.AddComponent<Vantor.Corvale.Platform.UI.Canvas>();
        return canvas;
    }

    public static SceneObject Child(SceneObject parent, string name, Vector2 size, Vector2 position = default)
    {
        var o = new SceneObject(name, parent, new RectTransform());
        // The cast holds because the constructor was just handed a RectTransform.
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }
}
