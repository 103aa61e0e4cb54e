using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>A clip set by <see cref="DrawContext.Narrow"/>; disposing it restores the clip it replaced.</summary>
public readonly struct ClipScope : IDisposable
{
    private readonly IRenderer renderer;
    private readonly Rect? restore;

    internal ClipScope(IRenderer renderer, Rect? restore, Rect clip)
    {
        this.renderer = renderer;
        this.restore = restore;
        renderer.SetClip(clip);
    }

    public void Dispose() => renderer.SetClip(restore);
}
