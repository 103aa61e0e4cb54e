using System.Numerics;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Sprites;

namespace Vantor.Corvale.Platform.Tests.Sprites;

public sealed class SpriteFileTests
{
    /// <summary>A 4 x 2 PNG (header only matters here: sizes are read without decoding).</summary>
    private static byte[] Png(int width = 4, int height = 2)
    {
        byte[] header = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        var ihdr = new byte[13 + 4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        return [.. header, .. ihdr, 0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];
    }

    private static Sprite Load(byte[] bytes) => SpriteFile.Load(new AssetData("s", "s", SpriteFile.TypeName, bytes));

    [Fact]
    public void A_png_is_one_whole_sprite_with_the_settings_of_its_text_chunk()
    {
        var plain = Load(Png());
        Assert.Equal(new Vector2(4, 2), plain.Rect.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), plain.Pivot);
        Assert.Equal(100f, plain.PixelsPerUnit);
        Assert.False(plain.HasBorder);

        var set = Load(SpriteFile.WithSettings(Png(32, 32), "pivot=0,1; border=8,4,8,4; ppu=32"));
        Assert.Equal(new Vector2(0, 1), set.Pivot);
        Assert.Equal(new Vector4(8, 4, 8, 4), set.Border);
        Assert.Equal(32f, set.PixelsPerUnit);
    }

    public static TheoryData<string, byte[]> Broken => new()
    {
        { "not a png", "GIF89a-not-an-image-at-all"u8.ToArray() },
        { "zero width", Png(0, 2) },
        { "unknown setting", SpriteFile.WithSettings(Png(), "shine=1") },
        { "not a number", SpriteFile.WithSettings(Png(), "ppu=lots") },
        { "border wider than the image", SpriteFile.WithSettings(Png(), "border=3,0,3,0") },
        { "zero pixels per unit", SpriteFile.WithSettings(Png(), "ppu=0") },
        { "infinite pivot", SpriteFile.WithSettings(Png(), "pivot=Infinity,0") },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_sprite_files_are_refused_with_a_clear_message(string why, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => Load(bytes));
        Assert.False(string.IsNullOrEmpty(e.Message), why);
    }
}
