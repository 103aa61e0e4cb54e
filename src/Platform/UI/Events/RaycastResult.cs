using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.UI.Events;

/// <summary>A graphic under a point: its canvas, and its place in draw order (higher is drawn later, on top).</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, int DrawIndex)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
