/*
 * Measures a whole canvas frame with 1,000 image and label pairs, through either a real Raylib
 * window or the null renderer. Setup picks the renderer, installs the UI system on a headless
 * host, fills the canvas and runs five frames so that first-use costs are paid before measuring.
 * Each invocation then steps the same unchanged scene once. FontPath also serves the other
 * benchmarks in this project that need the font's bytes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Sprites;
using Vantor.Corvale.Platform.UI;
using Color = Vantor.Corvale.Platform.Scene.Color;
using Font = Vantor.Corvale.Platform.Rendering.Font;
using Image = Vantor.Corvale.Platform.UI.Image;

namespace Vantor.Corvale.Benchmarks.Canvas;

/// <summary>
/// One whole frame (input, events, layout, drawing) of a canvas with 1,000 images and 1,000 text labels.
/// Raylib draws into a 1280x720 window (Xvfb with software GL where there is no screen); Null runs the same
/// frame against the null renderer, for machines without a display.
/// </summary>
[MemoryDiagnoser]
public class CanvasFrameBenchmarks
{
    private HeadlessHost? host;
    private bool window;

    [Params("Raylib", "Null")]
    public string Renderer { get; set; } = "Null";

    [GlobalSetup]
    public void Setup()
    {
        IRenderer renderer;
        if (Renderer == "Raylib")
        {
            // Checked before the window is opened, so a machine without a display gets a readable
            // message instead of a failure inside the native library.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                throw new InvalidOperationException("the Raylib case needs a DISPLAY (Xvfb :96 &; DISPLAY=:96)");
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(1280, 720, "canvas benchmark");
            // Set only once InitWindow has returned, so Cleanup closes a window only in the Raylib
            // case.
            window = true;
            renderer = new RaylibRenderer();
        }
        else
        {
            renderer = new NullRenderer(1280, 720);
        }

        host = new HeadlessHost();
        UISystem.Install(host.Engine, renderer);
        var font = Font.FromTrueType("font", File.ReadAllBytes(FontPath()));
        var pixels = Enumerable.Repeat(new Vantor.Corvale.Platform.Scene.Color32(255, 255, 255), 16 * 16).ToArray();
        var sprite = Sprite.Whole(Texture.FromPixels("white", 16, 16, pixels), border: new Vector4(4, 4, 4, 4));
        var canvas = CanvasScene.Root();
        for (var i = 0; i < 1000; i++)
        {
            // Integer division gives a grid of 40 columns and 25 rows: i = 999 falls in column 39,
            // row 24, at (570, 308). The 30 by 27 pitch leaves a gap of 2 around the 28 by 25
            // rects, so neighbours do not overlap.
            var at = new Vector2(-600 + (i % 40 * 30), -340 + (i / 40 * 27));
            var image = CanvasScene.Child(canvas, "Image", new Vector2(28, 25), at).AddComponent<Image>();
            image.Sprite = sprite;
            // Alternating the types makes half of the images take the sliced path, which uses the
            // sprite's 4-unit borders.
            image.Type = i % 2 == 0 ? ImageType.Simple : ImageType.Sliced;
            image.Color = new Color(i % 7 / 7f, 0.5f, 0.8f);
            var text = CanvasScene.Child(canvas, "Text", new Vector2(28, 25), at).AddComponent<TextLabel>();
            text.Font = font;
            text.FontSize = 12;
            // A third of the labels need Chinese glyphs; the others share at most 100 distinct
            // short texts.
            text.Text = i % 3 == 0 ? "项目" : "T" + (i % 100);
        }

        host.Run(5); // uploads, glyph atlas and lists grown: steady state from here
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, while the window its renderer draws into is still open.
        host?.Dispose();
        if (window)
        {
            Raylib.CloseWindow();
        }
    }

    [Benchmark]
    public bool Frame() => host!.Step();

    /// <summary>
    /// Climbs from the output directory towards the drive root and returns the first match, so it
    /// works from any build folder below the one holding content; throws when no ancestor has the
    /// font.
    /// </summary>
    internal static string FontPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "fonts", "wqy-microhei.ttf");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("content/fonts/wqy-microhei.ttf not found");
    }
}
