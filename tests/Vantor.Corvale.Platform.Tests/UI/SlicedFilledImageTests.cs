/*
 * Checks which quads a SlicedFilledImage produces for a given fill amount, method and origin. The
 * constructor installs a UISystem that draws into a RecordingRenderer and sets up a 100 x 20 bar
 * with a bordered 10 x 10 sprite. A test changes the bar, steps the host once and inspects the
 * recorded quads, often merged by Bounds and compared through RectComparer. One test instead loads
 * the component from scene text to check that authored values are clamped.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Sprites;
using Vantor.Corvale.Platform.Tests.Rendering;
using Vantor.Corvale.Platform.Tests.Support;
using Vantor.Corvale.Platform.UI;
using Color = Vantor.Corvale.Platform.Scene.Color;

namespace Vantor.Corvale.Platform.Tests.UI;

public sealed class SlicedFilledImageTests : EngineTest
{
    private readonly RecordingRenderer recorder = new();
    private readonly UISystem ui;
    private readonly SlicedFilledImage image;

    /// <summary>
    /// The test framework creates a new instance for each test case, so every case starts from a
    /// fresh bar and an empty recorder, and Dispose takes the UI down again.
    /// </summary>
    public SlicedFilledImageTests()
    {
        ui = UISystem.Install(Host.Engine, recorder);
        var canvas = new SceneObject("Canvas", null, new RectTransform());
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Bar", canvas, new RectTransform());
        ((RectTransform)o.Transform).SizeDelta = new Vector2(100, 20);
        image = o.AddComponent<SlicedFilledImage>();
        // 10x10 texture with a 2-pixel border, at 100 pixels per unit: borders are 2 screen pixels
        image.Sprite = Sprite.Whole(Texture.FromPixels("bar", 10, 10, new Color32[100]), border: new Vector4(2, 2, 2, 2));
    }

    // the bar sits at (350, 290) .. (450, 310) on the 800x600 screen, y down
    public static TheoryData<float, FillMethod, int, Rect, Rect> Fills => new()
    {
        { 1f, FillMethod.Horizontal, 0, new Rect(350, 290, 100, 20), new Rect(0, 0, 10, 10) },
        { 0.5f, FillMethod.Horizontal, 0, new Rect(350, 290, 50, 20), new Rect(0, 0, 5, 10) },
        { 0.5f, FillMethod.Horizontal, 1, new Rect(400, 290, 50, 20), new Rect(5, 0, 5, 10) },
        { 0.25f, FillMethod.Vertical, 0, new Rect(350, 305, 100, 5), new Rect(0, 6.875f, 10, 3.125f) },
        { 0.25f, FillMethod.Vertical, 1, new Rect(350, 290, 100, 5), new Rect(0, 0, 10, 3.125f) },
        // the edge inside the left border: half of the border's texture
        { 0.01f, FillMethod.Horizontal, 0, new Rect(350, 290, 1, 20), new Rect(0, 0, 1, 10) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void The_slices_are_laid_over_the_whole_rect_and_cut_at_the_fill_edge(float amount, FillMethod method, int origin, Rect drawn, Rect texels)
    {
        // For a vertical fill of 0.25 from the bottom, 5 of 20 pixels are drawn. The border takes
        // 2 pixels from 2 texels; the other 3 fall in the middle, where 16 pixels show 6 texels,
        // adding 1.125. That gives 3.125 texels, starting at 10 - 3.125 = 6.875.
        image.FillAmount = amount;
        image.FillMethod = method;
        image.FillOrigin = origin;

        Host.Step();

        // The fill edge must come from shortened quads, not from a clip rectangle.
        Assert.All(recorder.Quads, q => Assert.Null(q.Clip));
        Assert.Equal(drawn, Bounds(recorder.Quads.Select(q => q.Destination)), new RectComparer());
        Assert.Equal(texels, Bounds(recorder.Quads.Select(q => q.Source)), new RectComparer());
    }

    [Fact]
    public void Borders_keep_their_size_when_the_bar_is_part_filled()
    {
        image.FillAmount = 0.5f;
        Host.Step();

        // left caps 2 pixels wide from 2 texels; no right caps
        var left = recorder.Quads.Where(q => q.Destination.X == 350).ToList();
        // Three quads start at the left edge: the two corners and the border piece between them.
        Assert.Equal(3, left.Count);
        Assert.All(left, q => Assert.Equal((2f, 2f), (q.Destination.Width, q.Source.Width)));
        // Half the bar is 2 border pixels plus 48 of the 96 middle ones, so the source stops at
        // texel 2 + 3 = 5. The small excess allows for float rounding.
        Assert.DoesNotContain(recorder.Quads, q => q.Source.XMax > 5.0001f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void An_empty_fill_draws_nothing(float amount)
    {
        image.FillAmount = amount;
        Host.Step();
        Assert.Empty(recorder.Quads);
    }

    [Fact]
    public void Without_a_sprite_the_filled_part_is_a_plain_colour()
    {
        // With no sprite there are no borders to slice, so one untextured quad of 0.3 x 100 = 30
        // pixels is enough.
        image.Sprite = null;
        image.Color = new Color(0, 1, 0);
        image.FillAmount = 0.3f;
        Host.Step();
        var q = Assert.Single(recorder.Quads);
        Assert.Null(q.Texture);
        Assert.Equal(new Rect(350, 290, 30, 20), q.Destination, new RectComparer());
    }

    [Theory]
    [InlineData("-0.5", "3", 0f, 1)]
    [InlineData("7", "0", 1f, 0)]
    public void A_scene_file_names_it_and_authored_values_out_of_range_are_clamped(string amount, string origin, float fill, int fillOrigin)
    {
        // The numbers are inserted as text, so they reach the component through scene loading and
        // not through the setters the other tests use.
        var json = """
            {"format":"corvale-scene","version":1,"root":{"name":"Bar","transform":{"kind":"Rect"},
             "components":[{"type":"SlicedFilledImage","fields":{"fillAmount":AMOUNT,"fillOrigin":ORIGIN}}]}}
            """.Replace("AMOUNT", amount).Replace("ORIGIN", origin);
        var context = new SceneLoadContext(UIRegistration.RegisterSceneTypes(new SceneTypeRegistry()));

        var bar = SceneFile.ParseTemplate(json, "bar.json", context).GetComponent<SlicedFilledImage>()!;

        Assert.Equal((fill, fillOrigin), (bar.FillAmount, bar.FillOrigin));
    }

    public override void Dispose()
    {
        // The UI goes first, while the engine it was installed in is still up; the base class is
        // disposed after it.
        ui.Uninstall();
        base.Dispose();
    }

    /// <summary>
    /// Returns the smallest rect around all the given ones, so a test can check the overall area
    /// without knowing how it was sliced. Pieces from 350 to 352 and from 352 to 400 give x 350 and
    /// width 50. An empty list fails the test, since it has no bounds.
    /// </summary>
    private static Rect Bounds(IEnumerable<Rect> rects)
    {
        var list = rects.ToList();
        Assert.NotEmpty(list);
        float x0 = list.Min(r => r.X), y0 = list.Min(r => r.Y), x1 = list.Max(r => r.XMax), y1 = list.Max(r => r.YMax);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Allows 0.001 of difference per field, because the slice edges are results of float division
    /// and addition.
    /// </summary>
    private sealed class RectComparer : IEqualityComparer<Rect>
    {
        public bool Equals(Rect a, Rect b) =>
            MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Y - b.Y) < 1e-3f && MathF.Abs(a.Width - b.Width) < 1e-3f && MathF.Abs(a.Height - b.Height) < 1e-3f;

        /// <summary>
        /// Rects that count as equal may differ slightly in value, so a hash of their fields could
        /// break the rule that equal items share a hash. A constant keeps it.
        /// </summary>
        public int GetHashCode(Rect r) => 0;
    }
}
