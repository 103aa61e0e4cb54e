using System.Numerics;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.UI;

/// <summary>
/// Sets its canvas's scale factor so a layout made for the reference resolution fills the screen: the width
/// ratio and the height ratio are blended (in log space) by match width-or-height, 0 = width, 1 = height.
/// </summary>
public sealed class CanvasScaler : Component
{
    [Authored] private Vector2 referenceResolution = new(1280, 720);
    [Authored] private float matchWidthOrHeight;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
        {
            return 1f;
        }

        var logW = MathF.Log2(screen.X / reference.X);
        var logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + ((logH - logW) * Math.Clamp(match, 0f, 1f)));
    }

    internal void Apply(Vector2 screen)
    {
        if (SceneObject.GetComponent<Canvas>() is { } canvas)
        {
            canvas.ScaleFactor = ScaleFor(screen, referenceResolution, matchWidthOrHeight);
        }
    }
}
