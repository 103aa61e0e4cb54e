using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>
/// A TrueType font from content. Glyph metrics load as texts first need them (Chinese included), so measuring
/// works without a window; each glyph is rasterised into the font's atlas the first time it is drawn, alone.
/// Main thread only, except <see cref="Dispose"/>, which may come from any thread.
/// </summary>
public sealed class Font : ISceneAsset, IDisposable
{
    /// <summary>Pixel size glyphs are rasterised at; other sizes scale from it.</summary>
    public const int BaseSize = 48;

    /// <summary>Catalogue type name of font files.</summary>
    public const string TypeName = "Font";

    private const float FallbackAdvance = BaseSize * 0.5f;

    // Held while Skia is used, so that a disposal from another thread never frees it mid-call.
    private readonly object gate = new();
    private readonly Dictionary<int, float> advances = [];
    private readonly Dictionary<int, AtlasGlyph> glyphs = [];
    private readonly List<int> missing = [];
    private readonly GlyphAtlas atlas;
    private GlyphRasterizer? rasterizer;

    private Font(string name, GlyphRasterizer rasterizer)
    {
        Name = name;
        this.rasterizer = rasterizer;
        atlas = new GlyphAtlas(name);
    }

    public string Name { get; }

    internal IReadOnlyCollection<int> Codepoints => advances.Keys;

    internal GlyphAtlas Atlas => atlas;

    /// <summary>How many glyphs have been rasterised into the atlas.</summary>
    internal int RasterisedGlyphs { get; private set; }

    public static Font FromTrueType(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (TrueTypeCheck.Problem(data) is { } problem)
        {
            throw new InvalidDataException(name + ": " + problem);
        }

        var rasterizer = GlyphRasterizer.Open(data, BaseSize) ?? throw new InvalidDataException(name + ": the font's tables cannot be read");
        if (rasterizer.GlyphId('?') == 0)
        {
            rasterizer.Dispose();
            throw new InvalidDataException(name + ": the font maps no glyph to '?' (is its character map damaged?)");
        }

        var font = new Font(name, rasterizer);
        font.EnsureGlyphs(" ?");
        return font;
    }

    /// <summary>Horizontal advance of <paramref name="codepoint"/> at <paramref name="size"/> pixels (its glyph must be loaded).</summary>
    public float Advance(int codepoint, float size) =>
        (advances.TryGetValue(codepoint, out var a) ? a : advances.GetValueOrDefault('?', FallbackAdvance)) * size / BaseSize;

    /// <summary>Loads the metrics of the glyphs of <paramref name="text"/> that are not loaded yet.</summary>
    public void EnsureGlyphs(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp >= 32 && !advances.ContainsKey(cp) && !missing.Contains(cp))
            {
                missing.Add(cp);
            }
        }

        if (missing.Count == 0)
        {
            return;
        }

        var damaged = false;
        lock (gate)
        {
            foreach (var cp in missing)
            {
                var advance = rasterizer?.Advance(rasterizer.GlyphId(cp));
                damaged |= advance is null;
                advances[cp] = advance ?? FallbackAdvance; // keep texts measurable
            }
        }

        missing.Clear();
        if (damaged && rasterizer is not null)
        {
            EngineConsole.LogWarning(Name + ": some glyphs have no usable width; texts measure them with a fallback width");
        }
    }

    /// <summary>Disposes the font's glyph reader and its atlas pages (their device copies are released by the renderer).</summary>
    public void Dispose()
    {
        lock (gate)
        {
            rasterizer?.Dispose();
            rasterizer = null;
            atlas.Dispose();
        }
    }

    public override string ToString() => Name;

    /// <summary>The atlas place of <paramref name="codepoint"/>'s glyph, rasterising it on first use; no page once disposed.</summary>
    internal AtlasGlyph Glyph(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var glyph))
        {
            return glyph;
        }

        lock (gate)
        {
            if (rasterizer is null)
            {
                return default;
            }

            glyph = rasterizer.Rasterize(rasterizer.GlyphId(codepoint), atlas);
            RasterisedGlyphs++;
            glyphs[codepoint] = glyph;
            return glyph;
        }
    }
}
