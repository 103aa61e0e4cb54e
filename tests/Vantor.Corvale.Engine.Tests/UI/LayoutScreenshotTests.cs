using System.Numerics;
using Raylib_cs;
using Vantor.Corvale.Engine.UI;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;
using Color = Vantor.Corvale.Platform.Scene.Color;
using Image = Vantor.Corvale.Platform.UI.Image;

namespace Vantor.Corvale.Engine.Tests.UI;

/// <summary>Layout widgets and a scroll snap drawn into a real window (Xvfb in CI), checked at known pixels.</summary>
public sealed class LayoutScreenshotTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;
    private static readonly Color[] Colours = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(1, 1, 0), new(1, 0, 1)];
    private readonly ConsoleCapture console = new();
    private readonly TempFolder temp = new();

    [SkippableFact]
    public void A_five_cell_grid_aligned_upper_centre_draws_its_short_row_centred()
    {
        Shoot(
            (_, canvas) =>
            {
                // 300 x 198 at (10, 20): cells of 100 x 66
                var grid = Place(canvas, "Grid", 10, 20, 300, 198).AddComponent<FlexibleGridLayout>();
                grid.layoutAlignment = TextAnchor.UpperCenter;
                for (var i = 0; i < 5; i++)
                {
                    new SceneObject("Cell" + i, grid.SceneObject, new RectTransform()).AddComponent<Image>().Color = Colours[i];
                }
            },
            image =>
            {
                Pixel(image, 30, 190, 255, 0, 0); // first row, first cell
                Pixel(image, 290, 190, 0, 0, 255); // first row, third cell
                Pixel(image, 30, 120, 0, 0, 0); // the short row starts half a cell in
                Pixel(image, 70, 120, 255, 255, 0); // its first cell
                Pixel(image, 250, 120, 255, 0, 255); // its second cell
                Pixel(image, 290, 120, 0, 0, 0); // and ends half a cell early
                Pixel(image, 160, 40, 0, 0, 0); // the third row is empty
            });
    }

    [SkippableFact]
    public void A_cutout_mask_image_draws_only_outside_its_mask()
    {
        Shoot(
            (_, canvas) =>
            {
                var hole = Place(canvas, "Hole", 100, 100, 40, 40);
                hole.AddComponent<RectMask>();
                Place(hole, "Veil", -80, -60, 200, 160).AddComponent<CutoutMaskUI>().Color = new Color(0, 1, 0);
            },
            image =>
            {
                Pixel(image, 120, 120, 0, 0, 0); // the hole shows what is behind
                Pixel(image, 90, 120, 0, 255, 0); // left of it
                Pixel(image, 120, 150, 0, 255, 0); // above it
                Pixel(image, 200, 60, 0, 255, 0); // lower right of the veil
                Pixel(image, 5, 5, 0, 0, 0); // past the veil
            });
    }

    [SkippableFact]
    public void A_scroll_snap_dragged_to_the_left_lines_up_the_panel_the_drag_tends_to()
    {
        ScrollSnap? snap = null;
        Shoot(
            (host, canvas) =>
            {
                // a 200 x 100 viewport at (60, 70) over five 100-wide panels
                var view = Place(canvas, "View", 60, 70, 200, 100);
                view.AddComponent<Image>().Color = new Color(0.5f, 0.5f, 0.5f);
                view.AddComponent<RectMask>();
                var content = Place(view, "Content", 0, 0, 500, 100);
                for (var i = 0; i < 5; i++)
                {
                    Place(content, "Panel" + i, 100 * i, 0, 100, 100).AddComponent<Image>().Color = Colours[i];
                }

                var scroll = view.AddComponent<ScrollView>();
                scroll.Content = (RectTransform)content.Transform;
                scroll.Vertical = false;
                scroll.MovementType = MovementType.Clamped;
                snap = view.AddComponent<ScrollSnap>();
                snap.OnPanelSelected.AddListener(i => snap.JumpToPanel(snap.Panels![i].SceneObject));
                host.Step();

                // screen y down; 170 to the left leaves panel 2 nearest and panel 3 ahead
                host.Input.PointerPosition = new Vector2(160, Height - 120);
                host.Step();
                host.Input.Press(PointerButton.Primary);
                host.Step();
                for (var s = 1; s <= 6; s++)
                {
                    host.Input.PointerPosition = new Vector2(160 - (170f * s / 6), Height - 120);
                    host.Step();
                }

                host.Input.Release(PointerButton.Primary);
                host.Run(3);
            },
            image =>
            {
                Assert.Equal(3, snap!.SnappedPanel);
                Pixel(image, 160, 120, 255, 255, 0); // panel 3 at the viewport's centre
                Pixel(image, 80, 120, 0, 0, 255); // the right half of panel 2
                Pixel(image, 240, 120, 255, 0, 255); // the left half of panel 4
                Pixel(image, 40, 120, 0, 0, 0); // outside the viewport nothing shows
                Pixel(image, 280, 120, 0, 0, 0);
            });
    }

    public void Dispose()
    {
        console.Dispose();
        temp.Dispose();
    }

    private void Shoot(Action<HeadlessHost, SceneObject> build, Action<Raylib_cs.Image> check)
    {
        WindowDisplay.Require();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "layout test");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            using var host = new HeadlessHost();
            var renderer = new RaylibRenderer { Background = new Color(0, 0, 0) };
            var ui = UISystem.Install(host.Engine, renderer);
            var canvas = new SceneObject("Canvas", null, new RectTransform());
            canvas.AddComponent<Canvas>();
            build(host, canvas);

            var shot = Path.Combine(temp.Path, "frame.png");
            host.Step();
            renderer.RequestScreenshot(shot);
            host.Step();
            Assert.Null(renderer.LastScreenshotError);
            var image = Raylib.LoadImage(shot);
            try
            {
                check(image);
            }
            finally
            {
                Raylib.UnloadImage(image);
                ui.Uninstall();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>An object whose rect is x, y (from the parent's lower-left, y up) and w x h.</summary>
    private static SceneObject Place(SceneObject parent, string name, float x, float y, float w, float h)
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
    private static void Pixel(Raylib_cs.Image image, int x, int y, byte r, byte g, byte b)
    {
        var c = Raylib.GetImageColor(image, x, Height - 1 - y);
        Assert.True(Math.Abs(c.R - r) <= 2 && Math.Abs(c.G - g) <= 2 && Math.Abs(c.B - b) <= 2, $"pixel ({x}, {y}) is {c.R},{c.G},{c.B}, expected {r},{g},{b}");
    }
}
