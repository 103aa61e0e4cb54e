using System.Numerics;
using Vantor.Corvale.Platform.Rendering;

namespace Vantor.Corvale.Platform.UI;

/// <summary>Canvas world space is screen pixels from the bottom-left, y up; the screen has y down.</summary>
public static class CanvasSpace
{
    public static Vector2 ScreenToWorld(Vector2 screen) => new(screen.X, Screen.Height - screen.Y);

    public static Vector2 WorldToScreen(Vector2 world) => new(world.X, Screen.Height - world.Y);

    public static Rect WorldToScreen(Rect world) => new(world.X, Screen.Height - world.YMax, world.Width, world.Height);

    /// <summary>The screen rect a rect transform covers.</summary>
    public static Rect ScreenRectOf(RectTransform rect) => WorldToScreen(rect.WorldRect());
}
