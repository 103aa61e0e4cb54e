/*
 * Stands in for a real renderer by storing the quads of a frame in a list, in call order. SetClip
 * changes the clip that later quads are stored with.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Tests.Rendering;

/// <summary>Keeps what a frame drew, for checks without a window.</summary>
public sealed class RecordingRenderer(int width = 800, int height = 600) : IRenderer
{
    public List<(Texture? Texture, Rect Source, Rect Destination, Color Color, Rect? Clip)> Quads { get; } = [];

    private Rect? clip;

    public Vector2 ScreenSize => new(width, height);

    /// <summary>
    /// The list is emptied here and not in EndFrame, so a test can read it once the frame is over.
    /// </summary>
    public void BeginFrame() => Quads.Clear();

    public void EndFrame() { }

    public void DrawQuad(Texture? texture, Rect source, Rect destination, Color color) => Quads.Add((texture, source, destination, color, clip));

    /// <summary>
    /// Glyphs leave no record, so text can't be checked through Quads.
    /// </summary>
    public void DrawGlyph(Font? font, int codepoint, Vector2 position, float size, Color color) { }

    public void SetClip(Rect? clip) => this.clip = clip;

    public void RequestScreenshot(string path) { }
}
