/*
 * Checks how glyphs are rasterised and packed into texture pages. The font tests ask for glyphs
 * through Font.Glyph and watch the rasterised count, the changed area that waits for upload, and
 * what remains after Dispose. The packing test drives GlyphAtlas directly with solid blocks of
 * random size, so that overlaps and lost pixels can be found by value.
 */
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.UI;
using Font = Vantor.Corvale.Platform.Rendering.Font;

namespace Vantor.Corvale.Platform.Tests.Rendering;

public sealed class GlyphAtlasTests
{
    [Fact]
    public void A_new_glyph_is_rasterised_alone_and_only_its_rect_waits_for_upload()
    {
        using var font = Font.FromTrueType("wqy", File.ReadAllBytes(CanvasRenderingTests.FontPath()));
        var ni = font.Glyph('你');
        font.Glyph('好');
        // The repeated request is answered from what is already there, so three calls rasterise
        // two glyphs.
        font.Glyph('你');
        Assert.Equal(2, font.RasterisedGlyphs);

        var page = ni.Page!;
        // Clearing first means that Changed covers only what the next glyph writes.
        page.ClearChanged(); // as the upload does
        var shi = font.Glyph('世');

        Assert.Equal(3, font.RasterisedGlyphs);
        Assert.Same(page, shi.Page);
        Assert.Equal(((int)shi.Source.X, (int)shi.Source.Y, (int)shi.Source.Width, (int)shi.Source.Height), page.Changed);
        Assert.True(Coverage(page, shi.Source) > 100, "the new glyph's pixels are in its rect");
        Assert.Null(font.Glyph(' ').Page); // nothing to draw, nothing rasterised into the page
    }

    [Theory]
    [InlineData(1, 1, 3000)] // many tiny glyphs: several shelves of one page
    [InlineData(12, 60, 1500)] // body text sizes: fills pages and starts new ones
    [InlineData(200, 400, 60)] // tall glyphs: short shelves, new pages
    public void Packed_glyphs_stay_inside_their_page_never_overlap_and_keep_their_pixels(int minSize, int maxSize, int count)
    {
        // The seed comes from the sizes, so a failing row fails the same way on each run; sizes 12
        // and 60 give 95088.
        var random = new Random(minSize * 7919 + maxSize);
        using var atlas = new GlyphAtlas("test");
        var placed = new List<(Texture Page, Rect Source, byte Value)>();
        for (var i = 0; i < count; i++)
        {
            var (w, h) = (random.Next(minSize, maxSize + 1), random.Next(minSize, maxSize + 1));
            // Fill values run from 1 to 255 and start again at 1, never 0, so a glyph's pixel
            // can't be mistaken for the clear gap.
            var value = (byte)(1 + (i % 255));
            var (page, source) = atlas.Add(w, h, Enumerable.Repeat(value, w * h).ToArray(), w);
            // The returned rect includes the gap on both sides: a glyph w wide takes w plus two
            // gaps.
            Assert.Equal((w + (2 * GlyphAtlas.Gap), h + (2 * GlyphAtlas.Gap)), ((int)source.Width, (int)source.Height));
            placed.Add((page, source, value));
        }

        // The pixels are read only after all glyphs are placed, so a later glyph that wrote over
        // an earlier one shows up.
        foreach (var (page, source, value) in placed)
        {
            Assert.True(source.X >= 0 && source.Y >= 0 && source.XMax <= GlyphAtlas.PageSize && source.YMax <= GlyphAtlas.PageSize, $"{source} leaves its page");
            // Pages are stored row by row, so the index is y times the page size plus x. The
            // glyph's first pixel lies one gap right of and below the rect's corner.
            var inside = page.Pixels![((int)(source.Y + GlyphAtlas.Gap) * GlyphAtlas.PageSize) + (int)(source.X + GlyphAtlas.Gap)];
            Assert.Equal(value, inside.A);
            Assert.Equal(0, page.Pixels[((int)source.Y * GlyphAtlas.PageSize) + (int)source.X].A); // the gap stays clear
        }

        // Rects on different pages may share coordinates, so only those of one page are compared.
        // With the rects sorted by left edge, the inner loop can stop at the first one that starts
        // at or beyond the right edge of rects[a], since the rest start no earlier.
        foreach (var group in placed.GroupBy(p => p.Page))
        {
            var rects = group.Select(p => p.Source).OrderBy(r => r.X).ToArray();
            for (var a = 0; a < rects.Length; a++)
            {
                for (var b = a + 1; b < rects.Length && rects[b].X < rects[a].XMax; b++)
                {
                    Assert.False(rects[a].Y < rects[b].YMax && rects[b].Y < rects[a].YMax, $"{rects[a]} overlaps {rects[b]}");
                }
            }
        }
    }

    [Fact]
    public void A_disposed_font_disposes_its_pages_and_draws_nothing_more()
    {
        var font = Font.FromTrueType("wqy", File.ReadAllBytes(CanvasRenderingTests.FontPath()));
        var page = font.Glyph('A').Page!;

        font.Dispose();

        Assert.True(page.IsDisposed);
        // A glyph first asked for after the disposal gets no page, and the call doesn't throw.
        Assert.Null(font.Glyph('B').Page);
        Assert.True(font.Advance('A', 20) > 0); // layout still measures what was loaded
    }

    /// <summary>
    /// Counts the pixels in the rect whose alpha is above 128, leaving faint edge pixels out.
    /// </summary>
    private static int Coverage(Texture page, Rect rect)
    {
        var lit = 0;
        for (var y = (int)rect.Y; y < rect.YMax; y++)
        {
            for (var x = (int)rect.X; x < rect.XMax; x++)
            {
                lit += page.Pixels![(y * page.Width) + x].A > 128 ? 1 : 0;
            }
        }

        return lit;
    }
}
