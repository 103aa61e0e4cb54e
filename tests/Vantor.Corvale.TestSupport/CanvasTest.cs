using System.Numerics;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.TestSupport;

/// <summary>A headless host with the UI installed on an 800x600 null screen and one root canvas.</summary>
public abstract class CanvasTest : EngineTest
{
    protected CanvasTest()
    {
        Renderer = new NullRenderer(800, 600);
        Ui = UISystem.Install(Host.Engine, Renderer);
        CanvasObject = new SceneObject("Canvas", null, new RectTransform());
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    protected NullRenderer Renderer { get; }

    protected UISystem Ui { get; }

    protected SceneObject CanvasObject { get; }

    protected Canvas Canvas { get; }

    public override void Dispose()
    {
        Ui.Uninstall();
        base.Dispose();
    }

    /// <summary>A rect child of <paramref name="parent"/>, anchored at the parent's centre.</summary>
    protected static RectTransform Rect(SceneObject parent, string name, Vector2 size, Vector2? position = null)
    {
        var o = new SceneObject(name, parent, new RectTransform());
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    /// <summary>Screen point (y down) of a canvas world point.</summary>
    protected static Vector2 ScreenPoint(RectTransform rt) => CanvasSpace.WorldToScreen(rt.WorldRect().Center);

    /// <summary>The rect's top-left corner relative to its parent's top-left, in canvas units (y down).</summary>
    protected static Vector2 TopLeftInParent(RectTransform rt)
    {
        var parent = rt.ParentRect!.Rect;
        var local = new Vector2(rt.LocalPosition.X + rt.Rect.X, rt.LocalPosition.Y + rt.Rect.YMax);
        return new Vector2(local.X - parent.X, parent.YMax - local.Y);
    }
}
