using System.Numerics;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>The size of what the frame is drawn into, in pixels, as the renderer last reported it. Main thread.</summary>
public static class Screen
{
    public static Vector2 Size { get; internal set; } = new(1280, 720);

    public static float Width => Size.X;

    public static float Height => Size.Y;
}
