using System.Buffers.Binary;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>
/// An image to draw: PNG bytes or plain RGBA pixels, sized without decoding so headless runs never touch the
/// graphics device. The renderer uploads it on first use.
/// </summary>
public sealed class Texture
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private Texture(string name, int width, int height, byte[]? png, Color32[]? pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Png = png;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    internal byte[]? Png { get; }

    internal Color32[]? Pixels { get; }

    /// <summary>Set by the renderer that uploaded the texture.</summary>
    internal Raylib_cs.Texture2D Device { get; set; }

    internal bool Uploaded { get; set; }

    /// <summary>A texture from PNG bytes; anything that is not a PNG of a sane size is refused.</summary>
    public static Texture FromPng(string name, byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(PngSignature) || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            throw new InvalidDataException(name + ": not a PNG file");
        }

        var width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4));
        if (width is <= 0 or > 16384 || height is <= 0 or > 16384)
        {
            throw new InvalidDataException(name + ": image size " + width + "x" + height + " is out of range");
        }

        return new Texture(name, width, height, png, null);
    }

    /// <summary>A texture from pixels, row by row from the top.</summary>
    public static Texture FromPixels(string name, int width, int height, Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
        {
            throw new ArgumentException("pixels must hold width x height entries", nameof(pixels));
        }

        return new Texture(name, width, height, null, pixels);
    }

    public override string ToString() => Name;
}
