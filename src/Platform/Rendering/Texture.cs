using System.Buffers.Binary;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>
/// An image to draw: PNG bytes or plain RGBA pixels, sized without decoding so headless runs never touch the
/// graphics device. The renderer uploads it on first use and releases the device copy once it is disposed;
/// a disposed texture draws nothing.
/// </summary>
public sealed class Texture : IDisposable
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private int disposed;
    private RaylibRenderer? owner;
    private int changedX0, changedY0, changedX1, changedY1;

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

    /// <summary>Drawn with bilinear filtering instead of nearest pixels (glyph pages, which are drawn scaled).</summary>
    internal bool Filtered { get; set; }

    public bool IsDisposed => Volatile.Read(ref disposed) != 0;

    /// <summary>Whether <see cref="Pixels"/> changed since the upload; main thread only, like the changes.</summary>
    internal bool HasChanges => changedX1 > changedX0;

    /// <summary>The rect of <see cref="Pixels"/> changed since the upload.</summary>
    internal (int X, int Y, int Width, int Height) Changed => (changedX0, changedY0, changedX1 - changedX0, changedY1 - changedY0);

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

    /// <summary>Any thread.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 0)
        {
            // Crosses to the main thread: the renderer releases the device copy at the end of its next frame.
            Interlocked.CompareExchange(ref owner, null, null)?.QueueRelease(this);
        }
    }

    public override string ToString() => Name;

    /// <summary>
    /// Records the renderer about to upload; false when the texture is already disposed. Either this call sees the
    /// disposal or the disposal sees the renderer, so an upload racing a disposal is still released.
    /// </summary>
    internal bool BindTo(RaylibRenderer renderer)
    {
        Interlocked.Exchange(ref owner, renderer);
        return !IsDisposed;
    }

    /// <summary>Widens the changed region by a rect of <see cref="Pixels"/> written since the upload.</summary>
    internal void MarkChanged(int x, int y, int width, int height)
    {
        if (!HasChanges)
        {
            (changedX0, changedY0, changedX1, changedY1) = (x, y, x + width, y + height);
            return;
        }

        changedX0 = Math.Min(changedX0, x);
        changedY0 = Math.Min(changedY0, y);
        changedX1 = Math.Max(changedX1, x + width);
        changedY1 = Math.Max(changedY1, y + height);
    }

    internal void ClearChanged() => changedX0 = changedY0 = changedX1 = changedY1 = 0;
}
