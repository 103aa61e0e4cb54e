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

    private GlyphRasterizer(SKTypeface typeface, SKFont font, int lineHeight)
    {
        this.typeface = typeface;
        this.font = font;
        this.lineHeight = lineHeight;
        var metrics = font.Metrics;
        Ascent = float.IsFinite(metrics.Ascent) && -metrics.Ascent is > 0f and var a && a <= lineHeight * MaxLines ? a : lineHeight * 0.8f;
    }

    /// <summary>How far the baseline lies below the line's top, in pixels.</summary>
    public float Ascent { get; }

    /// <summary>Opens <paramref name="data"/> scaled so that ascent plus descent fill <paramref name="lineHeight"/> pixels; null when Skia cannot read it.</summary>
    public static GlyphRasterizer? Open(byte[] data, int lineHeight)
    {
        using var bytes = SKData.CreateCopy(data);
        var typeface = SKTypeface.FromData(bytes);
        if (typeface is null)
        {
            return null;
        }

        var font = new SKFont(typeface, lineHeight) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.None };
        var metrics = font.Metrics;
        var height = metrics.Descent - metrics.Ascent;
        if (float.IsFinite(height) && height > lineHeight / 4f && height < lineHeight * MaxLines)
        {
            font.Size = lineHeight * lineHeight / height;
        }

        return new GlyphRasterizer(typeface, font, lineHeight);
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

    public void Dispose()
    {
        paint.Dispose();
        font.Dispose();
        typeface.Dispose();
    }
}
