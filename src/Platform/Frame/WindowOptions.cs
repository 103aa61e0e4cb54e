using System.Reflection;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Frame;

public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Corvale";

    /// <summary>Frames per second to aim for; 0 runs unbounded.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Whether the player may resize the window; the canvases follow its size each frame.</summary>
    public bool Resizable { get; init; }

    /// <summary>An image file (PNG) shown as the window's icon; none keeps the system's.</summary>
    public string? IconFile { get; init; }

    public Color Background { get; init; } = Color.Black;

    public IReadOnlyList<Assembly> StartupAssemblies { get; init; } = [];

    public string? FirstScene { get; init; }

    public SceneLoadContext? SceneContext { get; init; }
}
