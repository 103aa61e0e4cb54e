using Raylib_cs;

namespace Vantor.Corvale.Engine.Tests.UI;

/// <summary>The demo program opens the sample page over its scene in a real window (Xvfb in CI), read back from a screenshot.</summary>
public sealed class DemoPageTests : IDisposable
{
    private const int Height = 720;
    private readonly TempFolder temp = new();

    [SkippableFact]
    public void The_demo_opens_the_sample_page_with_its_first_panel_focused_over_the_scene()
    {
        WindowDisplay.Require();
        var content = SampleContent.Root();
        var shot = Path.Combine(temp.Path, "page.png");

        var (code, _, errors) = ChildProcess.Run("Vantor.Corvale.Demo", [Path.Combine(content, "scenes", "widgets.json"), "--page", "demo", "--screenshot", shot]);

        Assert.True(code == 0, errors);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(Height, image.Height);

            // The page covers the scene with its own background; its first panel is focused in the middle.
            AssertColor(image, 40, 40, c => Math.Abs(c.R - 31) <= 3 && Math.Abs(c.G - 77) <= 3 && Math.Abs(c.B - 87) <= 3, "the page background");
            AssertColor(image, 400, 300, c => c.R > 180 && c.G is > 100 and < 170 && c.B < 80, "the focused Info panel");
            Assert.True(CountLit(image, 500, 15, 280, 50) > 200, "the page's title was drawn");
            Assert.True(CountLit(image, 320, 400, 640, 60) > 300, "the Info panel's text was drawn");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose() => temp.Dispose();

    /// <summary>Checks the pixel at screen point (x, y down from the top-left).</summary>
    private static void AssertColor(Image image, int x, int y, Func<Color, bool> expected, string what)
    {
        var c = Raylib.GetImageColor(image, x, y);
        Assert.True(expected(c), $"{what}: pixel ({x}, {y}) is {c.R},{c.G},{c.B}");
    }

    // Light text pixels in a screen rect (y down).
    private static int CountLit(Image image, int x, int y, int w, int h)
    {
        var lit = 0;
        for (var py = y; py < y + h; py++)
        {
            for (var px = x; px < x + w; px++)
            {
                var c = Raylib.GetImageColor(image, px, py);
                if (c.R > 200 && c.G > 200 && c.B > 200)
                {
                    lit++;
                }
            }
        }

        return lit;
    }
}
