using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>
/// Pages of glyph images that grow one glyph at a time: a new glyph goes into the free space of the current page
/// and only its rect is marked changed, so the renderer updates those pixels instead of uploading the font again.
/// Glyphs are packed on shelves, left to right. Main thread only.
/// </summary>
internal sealed class GlyphAtlas(string name) : IDisposable
{
    public const int PageSize = 1024;

    /// <summary>Clear pixels around each glyph, so filtering never picks up a neighbour.</summary>
    public const int Gap = 1;

    /// <summary>White with no coverage, so filtered edges fade out instead of darkening.</summary>
    private static readonly Color32 Clear = new(255, 255, 255, 0);

    private readonly List<Texture> pages = [];
    private int x;
    private int y;
    private int shelfHeight;

    public IReadOnlyList<Texture> Pages => pages;

    /// <summary>Copies a coverage image (one byte a pixel) into the atlas; the rect returned includes the gap.</summary>
    public (Texture Page, Rect Source) Add(int width, int height, ReadOnlySpan<byte> coverage, int stride)
    {
        var w = width + (2 * Gap);
        var h = height + (2 * Gap);
        if (w > PageSize || h > PageSize)
        {
            throw new ArgumentException("a glyph of " + width + "x" + height + " does not fit an atlas page");
        }

        if (x + w > PageSize)
        {
            (x, y, shelfHeight) = (0, y + shelfHeight, 0);
        }

        if (pages.Count == 0 || y + h > PageSize)
        {
            AddPage();
        }

        var page = pages[^1];
        var pixels = page.Pixels!.AsSpan();
        for (var row = 0; row < h; row++)
        {
            var cell = pixels.Slice(((y + row) * PageSize) + x, w);
            cell.Fill(Clear);
            if (row >= Gap && row < Gap + height)
            {
                var line = coverage.Slice((row - Gap) * stride, width);
                for (var col = 0; col < width; col++)
                {
                    cell[Gap + col] = new Color32(255, 255, 255, line[col]);
                }
            }
        }

        page.MarkChanged(x, y, w, h);
        var source = new Rect(x, y, w, h);
        x += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return (page, source);
    }

    public void Dispose()
    {
        foreach (var page in pages)
        {
            page.Dispose();
        }
    }

    private void AddPage()
    {
        // Only the cells are written: what lies between them is never sampled.
        var page = Texture.FromPixels(name + " glyphs " + (pages.Count + 1), PageSize, PageSize, new Color32[PageSize * PageSize]);
        page.Filtered = true;
        pages.Add(page);
        (x, y, shelfHeight) = (0, 0, 0);
    }
}
