using Raylib_cs;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Engine.Tests.UI;

/// <summary>
/// The demo program connected to the test game server shows the heroes page in a real window (Xvfb in CI);
/// the rows are read back from a screenshot.
/// </summary>
public sealed class HeroesWindowTests : IDisposable
{
    // The list's rows on a 1280x720 window: 380 wide, 52 high, 10 apart, the first at 190 from the top.
    private const int RowLeft = 230;
    private const int RowWidth = 380;
    private const int RowHeight = 52;
    private const int FirstRowTop = 190;
    private const int RowStep = 62;

    private readonly TempFolder temp = new();
    private readonly GameTestServer server = GameTestServer.Start();

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rows_of_pushed_heroes_show_their_names_and_a_shorter_push_leaves_the_rest_hidden(bool shortened)
    {
        WindowDisplay.Require();
        server.ClientConnected += c =>
        {
            _ = c.PushAsync("dbase_update", new Dictionary<string, object?>
            {
                ["Heroes"] = Envelope.List(Hero("A"), Hero("B"), Hero("C")),
                ["Hero"] = new Dictionary<string, object?> { ["gold"] = 1234567, ["rest"] = 90, ["xp"] = 3, ["xpMax"] = 4, ["icon"] = "star" },
            });
            if (shortened)
            {
                _ = c.PushAsync("dbase_update", new Dictionary<string, object?> { ["Heroes"] = Envelope.List(Hero("A")) });
            }
        };
        var shot = Path.Combine(temp.Path, "heroes.png");
        var scene = Path.Combine(SampleContent.Root(), "scenes", "widgets.json");

        var (code, _, errors) = ChildProcess.Run("Vantor.Corvale.Demo", [scene, "--page", "heroes", "--server", "127.0.0.1:" + server.Port, "--screenshot", shot, "--frame", "90"]);

        Assert.True(code == 0, "exit code " + code + ": " + errors);
        var image = Raylib.LoadImage(shot);
        try
        {
            var rows = Enumerable.Range(0, 3).Select(i => Row(image, FirstRowTop + (i * RowStep))).ToArray();
            var shown = shortened ? 1 : 3;
            for (var i = 0; i < 3; i++)
            {
                Assert.True(rows[i].Background == i < shown, $"row {i + 1}: background {(rows[i].Background ? "drawn" : "missing")}");
                Assert.True(rows[i].Text.Length > 0 == i < shown, $"row {i + 1}: {rows[i].Text.Length} text pixels");
            }

            // A, B and C are different glyphs: no two rows show the same text.
            if (!shortened)
            {
                Assert.Equal(3, rows.Select(r => string.Join(",", r.Text)).Distinct().Count());
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        server.Dispose();
        temp.Dispose();
    }

    private static Dictionary<string, object?> Hero(string name) => new() { ["name"] = name };

    /// <summary>Whether the light row panel is drawn at <paramref name="top"/>, and where its dark text pixels are.</summary>
    private static (bool Background, int[] Text) Row(Image image, int top)
    {
        var light = 0;
        var text = new List<int>();
        for (var y = top + 4; y < top + RowHeight - 4; y++)
        {
            for (var x = RowLeft + 4; x < RowLeft + RowWidth - 4; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R > 190 && c.G > 190 && c.B > 220)
                {
                    light++;
                }
                else if (c.R < 120 && c.G < 120 && c.B < 150 && light > 0)
                {
                    text.Add(((y - top) * RowWidth) + (x - RowLeft));
                }
            }
        }

        var background = light > RowWidth * RowHeight / 2;
        return (background, background ? [.. text] : []);
    }
}
