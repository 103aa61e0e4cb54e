using System.Numerics;
using Raylib_cs;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;
using Color = Vantor.Corvale.Platform.Scene.Color;

namespace Vantor.Corvale.TestSupport;

/// <summary>
/// Canvases drawn into one real window (Xvfb in CI) on a black background and read back from screenshots. Each
/// shot gets its own host and canvas; the window stays open between shots, as opening GL windows again and again
/// in one process is what the native library handles worst. Window tests skip without a display (see <see cref="WindowDisplay"/>).
/// </summary>
public sealed class CanvasWindow : IDisposable
{
    private readonly string folder;
    private int shots;

    private CanvasWindow(int width, int height, string folder)
    {
        Width = width;
        Height = height;
        this.folder = folder;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Opens the window; screenshots go to <paramref name="folder"/>.</summary>
    public static CanvasWindow Open(int width, int height, string folder)
    {
        WindowDisplay.Require();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "canvas test");
        if (!Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
            Assert.Fail("the window did not open");
        }

        return new CanvasWindow(width, height, folder);
    }

    /// <summary>
    /// Lets <paramref name="build"/> fill a fresh root canvas, draws two frames, takes a screenshot and hands it to
    /// <paramref name="check"/> while the host still runs.
    /// </summary>
    public void Shoot(Action<HeadlessHost, SceneObject> build, Action<HeadlessHost, Raylib_cs.Image> check)
    {
        using var host = new HeadlessHost();
        var renderer = new RaylibRenderer { Background = new Color(0, 0, 0) };
        var ui = UISystem.Install(host.Engine, renderer);
        try
        {
            var canvas = new SceneObject("Canvas", null, new RectTransform());
            canvas.AddComponent<Canvas>();
            build(host, canvas);

            var shot = Path.Combine(folder, "frame" + shots++ + ".png");
            host.Step();
            renderer.RequestScreenshot(shot);
            host.Step();
            Assert.Null(renderer.LastScreenshotError);
            var image = Raylib.LoadImage(shot);
            try
            {
                check(host, image);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            ui.Uninstall();
        }
    }

    public void Dispose() => Raylib.CloseWindow();

    /// <summary>An object whose rect is x, y (from the parent's lower-left, y up) and w x h.</summary>
    public static SceneObject Place(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent, new RectTransform());
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return o;
    }

    /// <summary>Checks the pixel at canvas point (x, y up from the bottom-left).</summary>
    public void Pixel(Raylib_cs.Image image, int x, int y, byte r, byte g, byte b)
    {
        var c = Raylib.GetImageColor(image, x, Height - 1 - y);
        Assert.True(Math.Abs(c.R - r) <= 2 && Math.Abs(c.G - g) <= 2 && Math.Abs(c.B - b) <= 2, $"pixel ({x}, {y}) is {c.R},{c.G},{c.B}, expected {r},{g},{b}");
    }

    /// <summary>How many pixels of the canvas area (y up) have a red channel above half.</summary>
    public int CountLit(Raylib_cs.Image image, int x, int y, int w, int h)
    {
        var lit = 0;
        for (var py = y; py < y + h; py++)
        {
            for (var px = x; px < x + w; px++)
            {
                if (Raylib.GetImageColor(image, px, Height - 1 - py).R > 128)
                {
                    lit++;
                }
            }
        }

        return lit;
    }
}
