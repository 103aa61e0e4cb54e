using System.Numerics;
using Vantor.Corvale.Engine.UI;
using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.Tests.UI;

/// <summary>
/// A horizontal carousel: a 200 x 100 viewport at the canvas centre (its scroll view and scroll snap on it), and
/// content 100 units wide per panel and 140 high, pinned to the viewport's left edge; panel i is centred at
/// x = 50 + 100 i of the content, so centring it puts the content at x = 50 − 100 i.
/// </summary>
public abstract class SnapCarouselTest : CanvasTest
{
    protected SnapCarouselTest()
    {
        View = Rect(CanvasObject, "View", new Vector2(200, 100));
        View.SceneObject.AddComponent<Image>();
        Content = Rect(View.SceneObject, "Content", new Vector2(100, 140));
        Content.AnchorMin = Content.AnchorMax = Content.Pivot = new Vector2(0, 0.5f);
        Scroll = View.SceneObject.AddComponent<ScrollView>();
        Scroll.Content = Content;
        Scroll.Vertical = false;
        Scroll.MovementType = MovementType.Clamped;
    }

    protected RectTransform View { get; }

    protected RectTransform Content { get; }

    protected ScrollView Scroll { get; }

    protected ScrollSnap Snap { get; private set; } = null!;

    /// <summary>Panels first, then the scroll snap (its set-up runs at the next frame).</summary>
    protected ScrollSnap Carousel(int panels, Action<ScrollSnap>? configure = null, Action<SceneObject>? onPanel = null)
    {
        Content.SizeDelta = new Vector2(100 * panels, 140);
        for (var i = 0; i < panels; i++)
        {
            AddPanel("Panel" + i, i, onPanel);
        }

        Snap = View.SceneObject.AddComponent<ScrollSnap>();
        configure?.Invoke(Snap);
        return Snap;
    }

    protected SceneObject AddPanel(string name, int slot, Action<SceneObject>? onPanel = null)
    {
        var panel = Rect(Content.SceneObject, name, new Vector2(100, 100), new Vector2(50 + (100 * slot), 0));
        panel.AnchorMin = panel.AnchorMax = new Vector2(0, 0.5f);
        onPanel?.Invoke(panel.SceneObject);
        return panel.SceneObject;
    }

    protected SceneObject Panel(int i) => Content.SceneObject.GetChild(i);

    /// <summary>Presses at the viewport's centre, drags by <paramref name="dx"/> screen pixels (and <paramref name="dy"/>, screen y down) in steps, releases.</summary>
    protected void Drag(float dx, float dy = 0, int steps = 6)
    {
        var start = CanvasSpace.WorldToScreen(View.WorldRect().Center);
        Host.Input.PointerPosition = start;
        Host.Step();
        Host.Input.Press(PointerButton.Primary);
        Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            Host.Input.PointerPosition = start + (new Vector2(dx, dy) * i / steps);
            Host.Step();
        }

        Host.Input.Release(PointerButton.Primary);
        Host.Step();
    }
}
