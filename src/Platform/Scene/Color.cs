namespace Vantor.Corvale.Platform.Scene;

/// <summary>A colour as four floats from 0 to 1; stored in scene files as [r, g, b, a].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    public static Color Clear => new(0f, 0f, 0f, 0f);
}
