using System.Numerics;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>Draws nothing: a fixed screen size for headless runs, with counts of what a frame would draw.</summary>
public sealed class NullRenderer(int width = 1280, int height = 720) : IRenderer
{
    public Vector2 ScreenSize { get; set; } = new(width, height);

    public int QuadCount { get; private set; }

    public int GlyphCount { get; private set; }

    /// <summary>The clip last set.</summary>
    public Rect? Clip { get; private set; }

    public void BeginFrame()
    {
        QuadCount = 0;
        GlyphCount = 0;
    }

    public void EndFrame() { }

    public void DrawQuad(Texture? texture, Rect source, Rect destination, Color color) => QuadCount++;

    public void DrawGlyph(Font? font, int codepoint, Vector2 position, float size, Color color) => GlyphCount++;

    public void SetClip(Rect? clip) => Clip = clip;

    public void RequestScreenshot(string path) => throw new NotSupportedException("The null renderer draws no pixels to capture.");
}
