using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Font = Vantor.Corvale.Platform.Rendering.Font;

namespace Vantor.Corvale.Benchmarks.Canvas;

/// <summary>
/// New Chinese glyphs reaching the atlas. <see cref="NewLine"/>: a line of 20 new glyphs drawn by a font that already
/// holds 1,000, each rasterised alone; its anchor <see cref="NewLineAsBefore"/> rasterises the whole set again
/// through Raylib's reader, as the renderer did whenever a glyph was added. <see cref="FirstPage"/>: the first 200
/// glyphs of a fresh font (its first atlas page included), beside <see cref="FirstPageThroughRaylib"/>, the same
/// 200 through Raylib's reader. One invocation per iteration: a second would find the glyphs drawn.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class GlyphAtlasBenchmarks
{
    private const int First = 0x4E00;
    private const int Loaded = 1000;
    private const int LineLength = 20;
    private const int PageLength = 200;
    private byte[] data = [];
    private Font? fresh;
    private Font? busy;
    private int next = First + Loaded;

    [GlobalSetup]
    public void Setup()
    {
        data = File.ReadAllBytes(CanvasFrameBenchmarks.FontPath());
        busy = Font.FromTrueType("busy", data);
        for (var cp = First; cp < First + Loaded; cp++)
        {
            busy.Glyph(cp);
        }
    }

    [IterationSetup(Target = nameof(FirstPage))]
    public void FreshFont()
    {
        fresh?.Dispose();
        fresh = Font.FromTrueType("fresh", data);
    }

    [IterationSetup(Target = nameof(NewLine))]
    public void NextLine() => next += LineLength;

    [GlobalCleanup]
    public void Cleanup()
    {
        fresh?.Dispose();
        busy?.Dispose();
    }

    [Benchmark]
    public int NewLine() => Rasterise(busy!, next, LineLength);

    [Benchmark(Baseline = true)]
    public int NewLineAsBefore() => ThroughRaylib(Loaded + LineLength);

    [Benchmark]
    public int FirstPage() => Rasterise(fresh!, First, PageLength);

    [Benchmark]
    public int FirstPageThroughRaylib() => ThroughRaylib(PageLength);

    private static int Rasterise(Font font, int start, int count)
    {
        var before = font.RasterisedGlyphs;
        for (var cp = start; cp < start + count; cp++)
        {
            if (font.Glyph(cp).Page is null)
            {
                throw new InvalidOperationException("U+" + cp.ToString("X4") + " gave no glyph image");
            }
        }

        return font.RasterisedGlyphs - before == count ? count : throw new InvalidOperationException("the glyphs were not all new");
    }

    private unsafe int ThroughRaylib(int count)
    {
        var codepoints = Enumerable.Range(First, count).ToArray();
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, Font.BaseSize, cps, count, FontType.Default);
            if (glyphs is null)
            {
                throw new InvalidOperationException("Raylib read no glyphs");
            }

            Raylib.UnloadFontData(glyphs, count);
        }

        return count;
    }
}
