using System.Numerics;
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
        var clicks = 0;
        using var window = CanvasWindow.Open(Width, Height, temp.Path);
        window.Shoot(
            (_, canvas) =>
            {
                // plain red block, lower left (canvas y up: 10..50 from the bottom)
                var red = CanvasWindow.Place(canvas, "Red", 10, 10, 40, 40).AddComponent<Image>();
                red.Color = new Color(1, 0, 0);

                // sliced: 8x8 texture, 2-pixel blue border around a white centre, stretched to 80x40
                var sliced = CanvasWindow.Place(canvas, "Sliced", 60, 10, 80, 40).AddComponent<Image>();
                sliced.Sprite = Sprite.Whole(BorderTexture(), border: new Vector4(2, 2, 2, 2));
                sliced.Type = ImageType.Sliced;

                // text in the upper left
                var label = CanvasWindow.Place(canvas, "Label", 10, 180, 200, 50).AddComponent<TextLabel>();
                label.Font = Font.FromTrueType("wqy", File.ReadAllBytes(FontPath()));
                label.FontSize = 40;
                label.Text = "Hi 你好";
                label.Color = Color.White;

                // toggle: grey box with a green check mark
                var toggleObject = CanvasWindow.Place(canvas, "Toggle", 160, 10, 40, 40);
                toggleObject.AddComponent<Image>().Color = new Color(0.5f, 0.5f, 0.5f);
                var check = CanvasWindow.Place(toggleObject, "Check", 10, 10, 20, 20).AddComponent<Image>();
                check.Color = new Color(0, 1, 0);
                var toggle = toggleObject.AddComponent<Toggle>();
                toggle.Graphic = check;
                toggle.IsOn = true;

                // scroll view 60x60 with masked yellow content 200x200
                var viewport = CanvasWindow.Place(canvas, "View", 220, 10, 60, 60);
                viewport.AddComponent<RectMask>();
                CanvasWindow.Place(viewport, "Content", -70, -70, 200, 200).AddComponent<Image>().Color = new Color(1, 1, 0);
                viewport.AddComponent<ScrollView>().Content = (RectTransform)viewport.GetChild(0).Transform;

                // a mask with an image drawn around it: cyan ring, a hole showing the background
                var hole = CanvasWindow.Place(canvas, "Hole", 20, 80, 20, 20);
                hole.AddComponent<RectMask>();
                CanvasWindow.Place(hole, "Ring", -10, -10, 40, 40).AddComponent<OutsideMaskImage>().Color = new Color(0, 1, 1);

                // button, magenta, middle right
                var buttonObject = CanvasWindow.Place(canvas, "Button", 240, 120, 60, 40);
                buttonObject.AddComponent<Image>().Color = new Color(1, 0, 1);
                buttonObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            },
            (host, image) =>
            {
                window.Pixel(image, 30, 30, 255, 0, 0); // red
                window.Pixel(image, 100, 30, 255, 255, 255); // sliced centre
                window.Pixel(image, 60, 30, 0, 0, 255); // sliced left border column
                window.Pixel(image, 139, 49, 0, 0, 255); // sliced top-right corner
                window.Pixel(image, 180, 30, 0, 255, 0); // check mark on
                window.Pixel(image, 163, 13, 128, 128, 128); // toggle box
                window.Pixel(image, 250, 40, 255, 255, 0); // scroll content inside the viewport
                window.Pixel(image, 290, 40, 0, 0, 0); // scroll content clipped outside it
                window.Pixel(image, 5, 5, 0, 0, 0); // background
                window.Pixel(image, 13, 90, 0, 255, 255); // ring around the mask
                window.Pixel(image, 30, 90, 0, 0, 0); // its hole
                Assert.True(window.CountLit(image, 10, 180, 40, 50) > 50, "the Latin glyphs were drawn");
                Assert.True(window.CountLit(image, 50, 180, 70, 50) > 100, "the Chinese glyphs were drawn");

                // a click at the button's centre (screen y down) reaches its handler
                host.Input.PointerPosition = new Vector2(270, window.Height - 140);
                host.Step();
                host.Input.Press(PointerButton.Primary);
                host.Step();
                host.Input.Release(PointerButton.Primary);
                host.Step();
                Assert.Equal(1, clicks);
            });
    }

    public void Dispose()
    {
        console.Dispose();
        temp.Dispose();
    }

    internal static string FontPath() => RepositoryPath.Find(Path.Combine("content", "fonts", "wqy-microhei.ttf"));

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
}
