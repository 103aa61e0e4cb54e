using System.Numerics;
using Raylib_cs;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Sprites;
using Vantor.Corvale.Platform.Tests.Services;
using Vantor.Corvale.Platform.Tests.Support;
using Vantor.Corvale.Platform.Tests.UI;
using Vantor.Corvale.Platform.UI;
using Color = Vantor.Corvale.Platform.Scene.Color;
using Font = Vantor.Corvale.Platform.Rendering.Font;
using Image = Vantor.Corvale.Platform.UI.Image;

namespace Vantor.Corvale.Platform.Tests.Rendering;

/// <summary>A small canvas drawn into a real window (Xvfb in CI), read back from a screenshot.</summary>
public sealed class CanvasRenderingTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;
    private readonly ConsoleCapture console = new();
    private readonly TempFolder temp = new();

    [SkippableFact]
    public void A_canvas_of_images_text_a_toggle_and_clipped_scroll_content_draws_where_expected_and_a_click_reaches_its_button()
    {
        WindowDisplay.Require();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "canvas test");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            using var host = new HeadlessHost();
            var renderer = new RaylibRenderer { Background = new Color(0, 0, 0) };
            var ui = UISystem.Install(host.Engine, renderer);
            var canvas = new SceneObject("Canvas", null, new RectTransform());
            canvas.AddComponent<Canvas>();

            // plain red block, lower left (canvas y up: 10..50 from the bottom)
            var red = Place(canvas, "Red", 10, 10, 40, 40).AddComponent<Image>();
            red.Color = new Color(1, 0, 0);

            // sliced: 8x8 texture, 2-pixel blue border around a white centre, stretched to 80x40
            var sliced = Place(canvas, "Sliced", 60, 10, 80, 40).AddComponent<Image>();
            sliced.Sprite = Sprite.Whole(BorderTexture(), border: new Vector4(2, 2, 2, 2));
            sliced.Type = ImageType.Sliced;

            // text in the upper left
            var label = Place(canvas, "Label", 10, 180, 200, 50).AddComponent<TextLabel>();
            label.Font = Font.FromTrueType("wqy", File.ReadAllBytes(FontPath()));
            label.FontSize = 40;
            label.Text = "Hi 你好";
            label.Color = Color.White;

            // toggle: grey box with a green check mark
            var toggleObject = Place(canvas, "Toggle", 160, 10, 40, 40);
            toggleObject.AddComponent<Image>().Color = new Color(0.5f, 0.5f, 0.5f);
            var check = Place(toggleObject, "Check", 10, 10, 20, 20).AddComponent<Image>();
            check.Color = new Color(0, 1, 0);
            var toggle = toggleObject.AddComponent<Toggle>();
            toggle.Graphic = check;
            toggle.IsOn = true;

            // scroll view 60x60 with masked yellow content 200x200
            var viewport = Place(canvas, "View", 220, 10, 60, 60);
            viewport.AddComponent<RectMask>();
            Place(viewport, "Content", -70, -70, 200, 200).AddComponent<Image>().Color = new Color(1, 1, 0);
            viewport.AddComponent<ScrollView>().Content = (RectTransform)viewport.GetChild(0).Transform;

            // a mask with an image drawn around it: cyan ring, a hole showing the background
            var hole = Place(canvas, "Hole", 20, 80, 20, 20);
            hole.AddComponent<RectMask>();
            Place(hole, "Ring", -10, -10, 40, 40).AddComponent<OutsideMaskImage>().Color = new Color(0, 1, 1);

            // button, magenta, middle right
            var buttonObject = Place(canvas, "Button", 240, 120, 60, 40);
            buttonObject.AddComponent<Image>().Color = new Color(1, 0, 1);
            var clicks = 0;
            buttonObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

            var shot = Path.Combine(temp.Path, "frame.png");
            host.Step();
            renderer.RequestScreenshot(shot);
            host.Step();
            Assert.Null(renderer.LastScreenshotError);

            var image = Raylib.LoadImage(shot);
            try
            {
                Pixel(image, 30, 30, 255, 0, 0); // red
                Pixel(image, 100, 30, 255, 255, 255); // sliced centre
                Pixel(image, 60, 30, 0, 0, 255); // sliced left border column
                Pixel(image, 139, 49, 0, 0, 255); // sliced top-right corner
                Pixel(image, 180, 30, 0, 255, 0); // check mark on
                Pixel(image, 163, 13, 128, 128, 128); // toggle box
                Pixel(image, 250, 40, 255, 255, 0); // scroll content inside the viewport
                Pixel(image, 290, 40, 0, 0, 0); // scroll content clipped outside it
                Pixel(image, 5, 5, 0, 0, 0); // background
                Pixel(image, 13, 90, 0, 255, 255); // ring around the mask
                Pixel(image, 30, 90, 0, 0, 0); // its hole
                Assert.True(CountLit(image, 10, 180, 40, 50) > 50, "the Latin glyphs were drawn");
                Assert.True(CountLit(image, 50, 180, 70, 50) > 100, "the Chinese glyphs were drawn");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            // a click at the button's centre (screen y down) reaches its handler
            host.Input.PointerPosition = new Vector2(270, Height - 140);
            host.Step();
            host.Input.Press(PointerButton.Primary);
            host.Step();
            host.Input.Release(PointerButton.Primary);
            host.Step();
            Assert.Equal(1, clicks);
            ui.Uninstall();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    public void Dispose()
    {
        console.Dispose();
        temp.Dispose();
    }

    internal static string FontPath() => RepositoryPath.Find(Path.Combine("content", "fonts", "wqy-microhei.ttf"));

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

    private static Texture BorderTexture()
    {
        var pixels = new Color32[64];
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var edge = x < 2 || y < 2 || x > 5 || y > 5;
                pixels[(y * 8) + x] = edge ? new Color32(0, 0, 255) : new Color32(255, 255, 255);
            }
        }

        return Texture.FromPixels("border", 8, 8, pixels);
    }

    /// <summary>Checks the pixel at canvas point (x, y up from the bottom-left).</summary>
    private static void Pixel(Raylib_cs.Image image, int x, int y, byte r, byte g, byte b)
    {
        var c = Raylib.GetImageColor(image, x, Height - 1 - y);
        Assert.True(Math.Abs(c.R - r) <= 2 && Math.Abs(c.G - g) <= 2 && Math.Abs(c.B - b) <= 2, $"pixel ({x}, {y}) is {c.R},{c.G},{c.B}, expected {r},{g},{b}");
    }

    private static int CountLit(Raylib_cs.Image image, int x, int y, int w, int h)
    {
        var lit = 0;
        for (var py = y; py < y + h; py++)
        {
            for (var px = x; px < x + w; px++)
            {
                var c = Raylib.GetImageColor(image, px, Height - 1 - py);
                if (c.R > 128)
                {
                    lit++;
                }
            }
        }

        return lit;
    }
}
