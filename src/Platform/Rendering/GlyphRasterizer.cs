using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>
/// Reads and draws the glyphs of one font file through Skia, whose font reader checks each table against the
/// file before using it: a damaged file gives a refusal or wrong glyphs, never a read outside the file. Not
/// thread-safe: the font serialises every call, disposal included.
/// </summary>
internal sealed class GlyphRasterizer : IDisposable
{
    /// <summary>A glyph wider or taller than this many lines is damaged data; it draws nothing.</summary>
    private const int MaxLines = 4;

    private readonly SKTypeface typeface;
    private readonly SKFont font;
    private readonly SKPaint paint = new() { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill };
    private readonly int lineHeight;

    private GlyphRasterizer(SKTypeface typeface, SKFont font, int lineHeight, float ascent)
    {
        this.typeface = typeface;
        this.font = font;
        this.lineHeight = lineHeight;
        Ascent = ascent;
    }

    /// <summary>How far the baseline lies below the line's top, in pixels.</summary>
    public float Ascent { get; }

    /// <summary>
    /// Opens <paramref name="data"/> scaled so that the horizontal header's ascent plus descent fill
    /// <paramref name="lineHeight"/> pixels (Skia's own line metrics where that header is unusable); null when Skia
    /// cannot read the font.
    /// </summary>
    public static GlyphRasterizer? Open(byte[] data, int lineHeight)
    {
        using var bytes = SKData.CreateCopy(data);
        var typeface = SKTypeface.FromData(bytes);
        if (typeface is null)
        {
            return null;
        }

        var font = new SKFont(typeface, lineHeight) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.None };
        var (ascent, descent) = HeaderLine(typeface);
        if (ascent - descent > 0 && typeface.UnitsPerEm > 0)
        {
            font.Size = lineHeight * (float)typeface.UnitsPerEm / (ascent - descent);
            return new GlyphRasterizer(typeface, font, lineHeight, lineHeight * (float)ascent / (ascent - descent));
        }

        var metrics = font.Metrics;
        var height = metrics.Descent - metrics.Ascent;
        if (float.IsFinite(height) && height > lineHeight / 4f && height < lineHeight * MaxLines)
        {
            font.Size = lineHeight * lineHeight / height;
            return new GlyphRasterizer(typeface, font, lineHeight, -metrics.Ascent * lineHeight / height);
        }

        return new GlyphRasterizer(typeface, font, lineHeight, lineHeight * 0.8f);
    }

    /// <summary>The font's glyph for <paramref name="codepoint"/>; 0, its missing-glyph shape, when it has none.</summary>
    public ushort GlyphId(int codepoint) => font.GetGlyph(codepoint);

    /// <summary>The pen's advance after <paramref name="glyph"/> in pixels; null when the font gives no sane one.</summary>
    public float? Advance(ushort glyph)
    {
        Span<float> width = stackalloc float[1];
        font.GetGlyphWidths([glyph], width, Span<SKRect>.Empty);
        return float.IsFinite(width[0]) && width[0] >= 0f && width[0] <= lineHeight * MaxLines ? width[0] : null;
    }

    /// <summary>Draws <paramref name="glyph"/> into <paramref name="atlas"/>; no page when it has no pixels or is damaged.</summary>
    public AtlasGlyph Rasterize(ushort glyph, GlyphAtlas atlas)
    {
        Span<float> advance = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        font.GetGlyphWidths([glyph], advance, bounds, paint);
        var b = bounds[0];
        var limit = lineHeight * MaxLines;
        if (!(float.IsFinite(b.Left) && float.IsFinite(b.Top) && float.IsFinite(b.Right) && float.IsFinite(b.Bottom))
            || b.Left < -limit || b.Top < -limit || b.Right > limit || b.Bottom > limit)
        {
            return default;
        }

        var left = (int)MathF.Floor(b.Left);
        var top = (int)MathF.Floor(b.Top);
        var width = (int)MathF.Ceiling(b.Right) - left;
        var height = (int)MathF.Ceiling(b.Bottom) - top;
        using var blob = SKTextBlob.Create(MemoryMarshal.AsBytes(new ReadOnlySpan<ushort>(in glyph)), SKTextEncoding.GlyphId, font, SKPoint.Empty);
        if (width <= 0 || height <= 0 || blob is null)
        {
            return default;
        }

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.DrawText(blob, -left, -top, paint);
        }

        var (page, source) = atlas.Add(width, height, bitmap.GetPixelSpan(), bitmap.RowBytes);
        return new AtlasGlyph(page, source, new Vector2(left - GlyphAtlas.Gap, Ascent + top - GlyphAtlas.Gap));
    }

    /// <summary>Ascender and descender (below the baseline: negative) of the horizontal header, in font units; zeros without one.</summary>
    private static (int Ascent, int Descent) HeaderLine(SKTypeface typeface)
    {
        const uint Hhea = ('h' << 24) | ('h' << 16) | ('e' << 8) | 'a';
        return typeface.TryGetTableData(Hhea, out var hhea) && hhea.Length >= 8
            ? (BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(4)), BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(6)))
            : (0, 0);
    }

    public void Dispose()
    {
        paint.Dispose();
        font.Dispose();
        typeface.Dispose();
    }
}
