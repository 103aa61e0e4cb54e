/*
 * Checks how a TextLabel measures and wraps text, when it reports its layout as dirty, and how
 * Font refuses broken files. Label creates a label of a chosen width at font size 20, and expected
 * widths are summed from the advances of the same font. The font is one static object, so glyphs
 * loaded by one test are still there in the next.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Tests.Rendering;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Tests.UI;

public sealed class TextLabelTests : CanvasTest
{
    private static readonly Font TestFont = Font.FromTrueType("wqy", File.ReadAllBytes(CanvasRenderingTests.FontPath()));

    private TextLabel Label(string text, float width)
    {
        var label = Rect(CanvasObject, "Label", new Vector2(width, 40)).SceneObject.AddComponent<TextLabel>();
        label.Font = TestFont;
        label.FontSize = 20;
        label.Text = text;
        return label;
    }

    [Fact]
    public void Glyphs_load_on_demand_and_measure_the_preferred_width()
    {
        // The font is shared, so the count may not start at zero; only the difference matters.
        var rasterised = TestFont.RasterisedGlyphs;
        var label = Label("你好 ok", 500);

        Assert.Contains('你', TestFont.Codepoints);
        Assert.Equal(rasterised, TestFont.RasterisedGlyphs); // measuring needs no glyph images
        var ni = TestFont.Advance('你', 20);
        Assert.InRange(ni, 15f, 25f); // a CJK glyph is about one em wide
        // The doubled "o" less one "o" leaves a single one, so this is the plain sum of the five
        // advances.
        Assert.Equal(ni + TestFont.Advance('好', 20) + TestFont.Advance(' ', 20) + (2 * TestFont.Advance('o', 20)) - TestFont.Advance('o', 20) + TestFont.Advance('k', 20), label.PreferredWidth, 3);
        Assert.Equal(20, label.PreferredHeight, 3);
    }

    [Theory]
    [InlineData("one two three", "one two three", 1)]
    [InlineData("one two three", "one tw", 3)] // words wrap at spaces
    [InlineData("一二三四五六", "一二", 3)] // CJK breaks between characters
    [InlineData("一二三。四五", "一二三", 3)] // "。" never starts a line: "三。" moves down together
    [InlineData("a\nb\n", "a b", 3)]
    [InlineData("", "x", 1)]
    public void Text_wraps_at_the_rect_width(string text, string fits, int lines)
    {
        // Loads the glyphs before their advances are added up to make the rect width.
        TestFont.EnsureGlyphs(text + fits);
        // Summed per code point, with half a unit to spare so that rounding cannot force a wrap. A
        // rect as wide as "one tw" cannot hold "one two", so each of the three words gets its own
        // line.
        var width = fits.EnumerateRunes().Sum(r => TestFont.Advance(r.Value, 20)) + 0.5f;
        var label = Label(text, width);

        Assert.Equal(lines, label.LineCount);
        // A line is as high as the font size, 20. Empty text still counts as one line, and a
        // trailing line break opens another.
        Assert.Equal(lines * 20, label.PreferredHeight, 3);
    }

    [Fact]
    public void A_text_change_raises_the_layout_dirty_notice_once_per_change()
    {
        var label = Label("a", 100);
        var notices = 0;
        label.RegisterDirtyLayoutCallback(() => notices++);

        // The callback was added after setup, so just these edits count: the repeated "b" changes
        // nothing, which leaves one notice for the text and one for the size.
        label.Text = "b";
        label.Text = "b";
        label.FontSize = 30;

        Assert.Equal(2, notices);
    }

    public static TheoryData<string, byte[]> BrokenFonts => new()
    {
        { "empty", [] },
        { "not a font", "<html>not found</html>"u8.ToArray() },
        { "a TrueType header and nothing else", [0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0] },
        { "a TrueType header and zeros", [0, 1, 0, 0, .. new byte[4096]] },
        { "cut off after its table directory", File.ReadAllBytes(CanvasRenderingTests.FontPath())[..512] },
    };

    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void Broken_font_files_are_refused_with_a_clear_message(string why, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => Font.FromTrueType("broken.ttf", bytes));

        Assert.StartsWith("broken.ttf: ", e.Message);
        // The first value just tells the cases apart in the test results.
        Assert.NotEmpty(why);
    }
}
