using System.Text;
using Raylib_cs;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>
/// A TrueType font from content. Glyphs are rasterised on the CPU as texts first need them (Chinese
/// included), so measuring works without a window; the renderer builds its atlas from the loaded set.
/// Main thread only.
/// </summary>
public sealed class Font : ISceneAsset
{
    /// <summary>Pixel size glyphs are rasterised at; other sizes scale from it.</summary>
    public const int BaseSize = 48;

    /// <summary>Catalogue type name of font files.</summary>
    public const string TypeName = "Font";

    private readonly byte[] data;
    private readonly Dictionary<int, float> advances = [];
    private readonly List<int> codepoints = [];
    private readonly List<int> missing = [];

    private Font(string name, byte[] data)
    {
        Name = name;
        this.data = data;
    }

    public string Name { get; }

    /// <summary>Grows whenever glyphs are added.</summary>
    public int Version { get; private set; }

    internal byte[] Data => data;

    internal List<int> Codepoints => codepoints;

    internal Raylib_cs.Font Device { get; set; }

    internal int DeviceVersion { get; set; } = -1;

    public static Font FromTrueType(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (TrueTypeCheck.Problem(data) is { } problem)
        {
            throw new InvalidDataException(name + ": " + problem);
        }

        var font = new Font(name, data);
        if (!font.LoadMissing([' ', '?']))
        {
            throw new InvalidDataException(name + ": the font's glyphs cannot be read");
        }

        return font;
    }

    /// <summary>Horizontal advance of <paramref name="codepoint"/> at <paramref name="size"/> pixels (its glyph must be loaded).</summary>
    public float Advance(int codepoint, float size) =>
        (advances.TryGetValue(codepoint, out var a) ? a : advances.GetValueOrDefault('?', BaseSize * 0.5f)) * size / BaseSize;

    /// <summary>Loads the glyphs of <paramref name="text"/> that are not loaded yet.</summary>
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

        if (missing.Count > 0 && !LoadMissing(missing.ToArray()))
        {
            EngineConsole.LogWarning(Name + ": glyphs could not be rasterised; texts measure with a fallback width");
        }

        missing.Clear();
    }

    public override string ToString() => Name;

    private unsafe bool LoadMissing(int[] wanted)
    {
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* cps = wanted)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, BaseSize, cps, wanted.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            foreach (var cp in wanted)
            {
                advances[cp] = BaseSize * 0.5f; // keep texts measurable
            }

            return false;
        }

        try
        {
            for (var i = 0; i < wanted.Length; i++)
            {
                var g = glyphs[i];
                advances[wanted[i]] = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width;
                codepoints.Add(wanted[i]);
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, wanted.Length);
        }

        Version++;
        return true;
    }
}
