using System.Numerics;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Sprites;

/// <summary>
/// A region of a texture to draw: its rect in texture pixels (y down from the top-left), a pivot as a fraction
/// of the rect (y up), a border for nine-slicing (left, bottom, right, top in pixels) and pixels per world unit.
/// A sprite loaded from a file owns its texture and disposes it with itself.
/// </summary>
public sealed class Sprite : ISceneAsset, IDisposable
{
    public Sprite(string name, Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            throw new ArgumentException(name + ": the sprite rect lies outside its texture", nameof(rect));
        }

        if (!(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit))
        {
            throw new ArgumentException(name + ": pixels per unit must be above 0", nameof(pixelsPerUnit));
        }

        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
        {
            throw new ArgumentException(name + ": the border does not fit the sprite", nameof(border));
        }

        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public string Name { get; }

    public Texture Texture { get; }

    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top, in texture pixels.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Whether <see cref="Dispose"/> disposes the texture too (the sprite was made with it, not over a shared one).</summary>
    internal bool OwnsTexture { get; init; }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite Whole(Texture texture, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border);

    /// <summary>Any thread; see <see cref="Texture.Dispose"/>.</summary>
    public void Dispose()
    {
        if (OwnsTexture)
        {
            Texture.Dispose();
        }
    }

    public override string ToString() => Name;
}
