using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.UI;
using Image = Vantor.Corvale.Platform.UI.Image;

namespace Vantor.Corvale.Benchmarks.Canvas;

/// <summary>
/// Frames of pointer traffic over a canvas of 200 buttons and a scroll view: each operation is four frames that
/// move onto the next button (exit and enter), press, release (click) and drag the scroll content with the wheel.
/// </summary>
[MemoryDiagnoser]
public class CanvasPointerBenchmarks
{
    private const int Buttons = 200;
    private readonly Vector2[] centres = new Vector2[Buttons];
    private HeadlessHost? host;
    private int next;
    private int clicks;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        UISystem.Install(host.Engine, new NullRenderer(1280, 720));
        var canvas = CanvasScene.Root();
        for (var i = 0; i < Buttons; i++)
        {
            var at = new Vector2(-600 + (i % 20 * 60), -340 + (i / 20 * 40));
            var o = CanvasScene.Child(canvas, "Button", new Vector2(50, 30), at);
            o.AddComponent<Image>();
            o.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            centres[i] = new Vector2(640 + at.X, 360 - at.Y);
        }

        var view = CanvasScene.Child(canvas, "View", new Vector2(300, 200), new Vector2(400, 0));
        view.AddComponent<Image>();
        var content = CanvasScene.Child(view, "Content", new Vector2(300, 1000));
        content.AddComponent<Image>();
        view.AddComponent<ScrollView>().Content = (RectTransform)content.Transform;
        for (var i = 0; i < 2 * Buttons; i++)
        {
            Operation(); // lists grown, handlers found: steady state from here
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public int Operation()
    {
        var input = host!.Input;
        input.PointerPosition = centres[next];
        next = (next + 1) % Buttons;
        host.Step();
        input.Press(PointerButton.Primary);
        host.Step();
        input.Release(PointerButton.Primary);
        host.Step();
        input.PointerPosition = new Vector2(1040, 360);
        input.Scroll(new Vector2(0, next % 2 == 0 ? 1 : -1));
        host.Step();
        return clicks;
    }
}
