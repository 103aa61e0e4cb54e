using System.Buffers.Binary;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>
/// Checks a TrueType file's outline before the font reader opens it, so that a file that is no TrueType font,
/// is cut off, or places its glyphs outside their table is refused with a message that says which.
/// </summary>
internal static class TrueTypeCheck
{
    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp"];

    /// <summary>Null when the file looks sound; otherwise what is wrong.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !(data[..4].SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0]) || data[..4].SequenceEqual("true"u8)))
        {
            return "not a TrueType font file (collections and CFF fonts are not read)";
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (12 + (tables * 16) > data.Length)
        {
            return "the file is cut off in its table directory";
        }

        Span<int> offsets = stackalloc int[Required.Length];
        Span<int> lengths = stackalloc int[Required.Length];
        offsets.Fill(-1);
        for (var t = 0; t < tables; t++)
        {
            var record = data.Slice(12 + (t * 16), 16);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset > (uint)data.Length || length > (uint)data.Length - offset)
            {
                return "a table lies past the end of the file (is it cut off?)";
            }

            var index = Array.IndexOf(Required, System.Text.Encoding.ASCII.GetString(record[..4]));
            if (index >= 0)
            {
                offsets[index] = (int)offset;
                lengths[index] = (int)length;
            }
        }

        for (var i = 0; i < Required.Length; i++)
        {
            if (offsets[i] < 0)
            {
                return "the font has no " + Required[i] + " table";
            }
        }

        return GlyphProblem(data, offsets, lengths);
    }

    /// <summary>Every glyph's place (the loca table) must lie within the glyph table.</summary>
    private static string? GlyphProblem(ReadOnlySpan<byte> data, ReadOnlySpan<int> offsets, ReadOnlySpan<int> lengths)
    {
        const int Head = 1, Loca = 4, Glyf = 5, Maxp = 6;
        if (lengths[Head] < 54 || lengths[Maxp] < 6)
        {
            return "the head or maxp table is too short";
        }

        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(data[(offsets[Head] + 50)..]) != 0;
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(data[(offsets[Maxp] + 4)..]);
        var entry = longOffsets ? 4 : 2;
        if ((long)(glyphs + 1) * entry > lengths[Loca])
        {
            return "the loca table is too short for the glyph count";
        }

        var loca = data.Slice(offsets[Loca], lengths[Loca]);
        for (var g = 0; g <= glyphs; g++)
        {
            long at = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(loca[(g * 4)..]) : BinaryPrimitives.ReadUInt16BigEndian(loca[(g * 2)..]) * 2L;
            if (at > lengths[Glyf])
            {
                return "a glyph lies outside the glyph table";
            }
        }

        return null;
    }
}
