using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Benchmarks.Canvas;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Engine.UI;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;
using Image = Vantor.Corvale.Platform.UI.Image;

namespace Vantor.Corvale.Benchmarks.Engine;

/// <summary>
/// One frame of a drag over a horizontal scroll view of 200 panels (an image and a canvas group each): with a
/// scroll snap whose fade effect is wired to its transition event (Snap), and the same drag without the scroll
/// snap (Plain), the anchor. The pointer stays pressed and moves back and forth by 40 pixels each frame.
/// </summary>
[MemoryDiagnoser]
public class ScrollSnapDragBenchmarks
{
    private const int Panels = 200;
    private HeadlessHost? host;
    private ScrollView? scroll;
    private bool back;

    [Params("Snap", "Plain")]
    public string Case { get; set; } = "Snap";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        UISystem.Install(host.Engine, new NullRenderer(1280, 720));
        var canvas = CanvasScene.Root();
        var view = CanvasScene.Child(canvas, "View", new Vector2(600, 200));
        view.AddComponent<Image>();
        var content = (RectTransform)CanvasScene.Child(view, "Content", new Vector2(100 * Panels, 200)).Transform;
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 0.5f);
        for (var i = 0; i < Panels; i++)
        {
            var panel = (RectTransform)CanvasScene.Child(content.SceneObject, "Panel" + i, new Vector2(100, 200), new Vector2(50 + (100 * i), 0)).Transform;
            panel.AnchorMin = panel.AnchorMax = new Vector2(0, 0.5f);
            panel.SceneObject.AddComponent<Image>();
            panel.SceneObject.AddComponent<CanvasGroup>();
        }

        scroll = view.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Unrestricted;
        if (Case == "Snap")
        {
            var snap = view.AddComponent<ScrollSnap>();
            var fade = view.AddComponent<Fade>();
            var method = typeof(Fade).GetMethod(nameof(Fade.OnTransition), [typeof(SceneObject), typeof(float)])!;
            snap.OnTransitionEffects.AddAuthoredListener(new AuthoredListener(fade, method, forward: true, null, hasArgument: false));
        }

        host.Input.PointerPosition = new Vector2(640, 360);
        host.Step();
        host.Input.Press(PointerButton.Primary);
        host.Step();
        for (var i = 0; i < 20; i++)
        {
            Frame(); // the drag under way, every panel's effect seen: steady state from here
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public bool Frame()
    {
        back = !back;
        host!.Input.PointerPosition = new Vector2(back ? 600 : 640, 360);
        var ran = host.Step();
        if (!scroll!.IsDragging)
        {
            throw new InvalidOperationException("the drag ended: the frame no longer measures a drag");
        }

        return ran;
    }
}
