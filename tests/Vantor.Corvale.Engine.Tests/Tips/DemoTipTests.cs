using Raylib_cs;

namespace Vantor.Corvale.Engine.Tests.Tips;

/// <summary>The demo's tip agent shows a client tip in a real window (Xvfb in CI) and takes it away after its Tipping state.</summary>
public sealed class DemoTipTests : IDisposable
{
    private readonly TempFolder temp = new();

    [SkippableFact]
    public void The_demo_tip_is_drawn_with_its_text_and_is_gone_after_its_tipping_state()
    {
        WindowDisplay.Require();
        var scene = RepositoryPath.Find("content/scenes/widgets.json");

        // 1.5 s of Tipping: frame 5 comes well before its end, frame 180 (3 s at 60 frames a second) well after.
        var during = Shot(scene, 5);
        var after = Shot(scene, 180);

        WithImage(during, image =>
        {
            var c = Raylib.GetImageColor(image, 460, 600);
            Assert.True(c.R > 180 && c.G < 90 && c.B is > 100 and < 180, $"the tip's background: pixel is {c.R},{c.G},{c.B}");
            Assert.True(CountLight(image, 440, 595, 400, 50) > 150, "the tip's text was drawn");
        });
        WithImage(after, image =>
        {
            var c = Raylib.GetImageColor(image, 460, 600);
            Assert.True(c.R > 200 && c.G > 200 && c.B > 200, $"the panel shows again where the tip was: pixel is {c.R},{c.G},{c.B}");
        });
    }

    public void Dispose() => temp.Dispose();

    private string Shot(string scene, int frame)
    {
        var shot = Path.Combine(temp.Path, "tip" + frame + ".png");
        var (code, output, errors) = ChildProcess.Run("Vantor.Corvale.Demo", [scene, "--tip", "demo", "--screenshot", shot, "--frame", frame.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.True(code == 0, "the demo exited with " + code + ": " + errors + output);
        return shot;
    }

    private static void WithImage(string file, Action<Image> check)
    {
        var image = Raylib.LoadImage(file);
        try
        {
            check(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Near-white pixels in a screen rect (y down): the tip's text on its magenta ground.
    private static int CountLight(Image image, int x, int y, int w, int h)
    {
        var light = 0;
        for (var py = y; py < y + h; py++)
        {
            for (var px = x; px < x + w; px++)
            {
                var c = Raylib.GetImageColor(image, px, py);
                if (c.R > 220 && c.G > 200 && c.B > 210)
                {
                    light++;
                }
            }
        }

        return light;
    }
}
