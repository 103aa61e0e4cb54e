using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>
/// What a graphic is drawn with: the renderer, the alpha of fades and groups above, and the clip in force
/// (screen rect; null: none). Inside a rect mask, <see cref="Mask"/> is the innermost mask's screen rect and
/// <see cref="OuterClip"/> the clip outside it, for graphics that draw outside their mask.
/// </summary>
public readonly record struct DrawContext(IRenderer Renderer, float Alpha, Rect? Clip, Rect? Mask, Rect? OuterClip)
{
    /// <summary>Draws with the clip narrowed to <paramref name="rect"/> until the returned scope ends.</summary>
    public ClipScope Narrow(Rect rect) => new(Renderer, Clip, Intersect(Clip, rect));

    public static Rect Intersect(Rect? clip, Rect rect) => clip is { } c ? c.Intersect(rect) : rect;
}
