/*
 * Turns PNG bytes into a sprite covering the whole image, and writes the settings that such a PNG
 * can carry. Load decodes the texture, then FindText walks the PNG chunks for the settings text,
 * which Load splits into key=value parts that override the defaults. WithSettings produces the
 * chunk that FindText looks for, so the keyword and layout must stay the same in both. Bad
 * settings surface as InvalidDataException.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Sprites;

/// <summary>
/// Loads catalogue type "Sprite": a PNG file, the whole image as one sprite. Pivot, border and pixels per unit
/// come from an optional PNG text chunk with the keyword "corvale-sprite", e.g.
/// <c>pivot=0.5,0.5;border=8,8,8,8;ppu=100</c>, so a sprite stays one file in the catalogue.
/// </summary>
public static class SpriteFile
{
    public const string TypeName = "Sprite";

    public const string TextKeyword = "corvale-sprite";

    public static Sprite Load(AssetData data)
    {
        var texture = Texture.FromPng(data.Key, data.Bytes);
        var pivot = new Vector2(0.5f, 0.5f);
        var ppu = 100f;
        var border = Vector4.Zero;
        if (FindText(data.Bytes, TextKeyword) is { } settings)
        {
            foreach (var part in settings.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var eq = part.IndexOf('=');
                var key = eq < 0 ? part : part[..eq].Trim();
                // A part without '=' gets no values, so it matches no case below and is rejected.
                // When a key is repeated, the last one wins.
                var values = eq < 0 ? [] : Numbers(data.Key, part[(eq + 1)..]);
                switch (key)
                {
                    // The count is part of the match: "pivot=0.5" has one value and falls through
                    // to the default, which throws.
                    case "pivot" when values.Length == 2: pivot = new Vector2(values[0], values[1]); break;
                    case "border" when values.Length == 4: border = new Vector4(values[0], values[1], values[2], values[3]); break;
                    case "ppu" when values.Length == 1: ppu = values[0]; break;
                    default: throw new InvalidDataException(data.Key + ": unknown sprite setting '" + part + "'");
                }
            }
        }

        try
        {
            return new Sprite(data.Key, texture, new Rect(0, 0, texture.Width, texture.Height), pivot, ppu, border) { OwnsTexture = true };
        }
        catch (ArgumentException e)
        {
            // The Sprite constructor checks the ranges, such as a border wider than the image; its
            // error is rethrown as bad file data.
            throw new InvalidDataException(e.Message, e);
        }
    }

    /// <summary>A PNG with the sprite settings chunk placed after its header, for tools that author sprites.</summary>
    public static byte[] WithSettings(byte[] png, string settings)
    {
        var text = Encoding.Latin1.GetBytes(TextKeyword + "\0" + settings);
        // The 12 extra bytes are length, type and checksum, 4 each. "ppu=100" gives 14 + 1 + 7 =
        // 22 bytes of text and a 34-byte chunk.
        var chunk = new byte[12 + text.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, text.Length);
        "tEXt"u8.CopyTo(chunk.AsSpan(4));
        text.CopyTo(chunk, 8);
        // The checksum covers type and text but not the length field.
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + text.Length), Crc32(chunk.AsSpan(4, 4 + text.Length)));
        // 8 bytes of signature plus the 25-byte IHDR chunk (12 + 13 of data), which PNG requires
        // to come first.
        const int afterHeader = 8 + 25;
        return [.. png.AsSpan(0, afterHeader), .. chunk, .. png.AsSpan(afterHeader)];
    }

    private static float[] Numbers(string key, string list)
    {
        // Empty entries are kept, so "8,,8,8" fails to parse instead of shifting the later values.
        var parts = list.Split(',', StringSplitOptions.TrimEntries);
        var values = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
            {
                throw new InvalidDataException(key + ": '" + parts[i] + "' is not a number");
            }
        }

        return values;
    }

    private static string? FindText(byte[] png, string keyword)
    {
        var at = 8;
        while (at + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at, 4));
            // 12L makes the sum 64-bit, so a huge declared length cannot overflow and pass the
            // check.
            if (length < 0 || at + 12L + length > png.Length)
            {
                return null; // truncated: the image decoder will say so when it matters
            }

            var type = png.AsSpan(at + 4, 4);
            // The search ends at the image data, so a settings chunk placed after it is not found.
            if (type.SequenceEqual("IDAT"u8) || type.SequenceEqual("IEND"u8))
            {
                return null;
            }

            if (type.SequenceEqual("tEXt"u8))
            {
                var body = png.AsSpan(at + 8, length);
                var zero = body.IndexOf((byte)0);
                if (zero > 0 && Encoding.Latin1.GetString(body[..zero]) == keyword)
                {
                    return Encoding.Latin1.GetString(body[(zero + 1)..]);
                }
            }

            // Steps over the whole chunk: from 8, a 13-byte IHDR leads to 33.
            at += 12 + length;
        }

        return null;
    }

    /// <summary>
    /// The bitwise CRC-32 that PNG uses, with reflected polynomial and inverted start and result.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
