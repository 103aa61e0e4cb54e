using System.Numerics;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>
/// Where a frame is drawn. Rectangles here are in screen pixels with y down (the top-left corner is the origin).
/// Main thread only.
/// </summary>
public interface IRenderer
{
    /// <summary>The drawable size in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Hooks the renderer into <paramref name="host"/>'s frame, for what it needs there beyond the draw calls.</summary>
    void Attach(EngineHost host) { }

    /// <summary>Called once per frame before anything is drawn.</summary>
    void BeginFrame();

    /// <summary>Called once per frame after everything is drawn (a requested screenshot is taken here).</summary>
    void EndFrame();

    /// <summary>Part of <paramref name="texture"/> (texture pixels, y down) stretched over <paramref name="destination"/>; no texture fills with the colour.</summary>
    void DrawQuad(Texture? texture, Rect source, Rect destination, Color color);

    /// <summary>One glyph with its line top-left at <paramref name="position"/>, <paramref name="size"/> pixels high.</summary>
    void DrawGlyph(Font? font, int codepoint, Vector2 position, float size, Color color);

    /// <summary>Limits drawing to <paramref name="clip"/> (screen pixels); null draws everywhere.</summary>
    void SetClip(Rect? clip);

    /// <summary>Writes a PNG of the frame being drawn once it is complete.</summary>
    void RequestScreenshot(string path);
}
