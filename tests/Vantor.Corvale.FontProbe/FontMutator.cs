using System.Buffers.Binary;
using System.Text;

namespace Vantor.Corvale.FontProbe;

/// <summary>Seeded damage to a TrueType file, by family: which bytes are changed and how.</summary>
internal sealed class FontMutator(byte[] original, string family, int seed)
{
    public static readonly string[] Families = ["reported", "cmap-table", "cmap-counts", "cmap-record", "directory", "metric-tables", "truncated"];

    /// <summary>Field values that make counts and offsets overflow, run past the end or wrap.</summary>
    private static readonly ushort[] Extremes = [0, 1, 2, 0x7FFF, 0x8000, 0xDC05, 0xFFFE, 0xFFFF];

    private readonly Random random = new(seed);

    public byte[] Next()
    {
        var font = (byte[])original.Clone();
        var (cmap, cmapLength, cmapRecord) = Table(font, "cmap");
        switch (family)
        {
            case "reported": // the cmap's encoding-record count, 5, becomes 56,325
                font[cmap + 2] = 0xDC;
                break;
            case "cmap-table":
                Scatter(font, cmap, Math.Min(cmapLength, 4096));
                break;
            case "cmap-counts":
                // A count or offset of the header, an encoding record or the start of a subtable.
                int records = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
                var field = cmap + (2 * random.Next(2 + (4 * records)));
                if (random.Next(2) == 0)
                {
                    var subtable = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + (8 * random.Next(records)) + 4));
                    field = subtable + (2 * random.Next(8));
                }

                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(field), random.Next(4) == 0 ? (ushort)random.Next(65536) : Extremes[random.Next(Extremes.Length)]);
                break;
            case "cmap-record": // the cmap's entry in the table directory: checksum, offset, length
                Scatter(font, cmapRecord + 4, 12);
                break;
            case "directory":
                Scatter(font, 0, 12 + (16 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4))));
                break;
            case "metric-tables":
                var tag = new[] { "head", "hhea", "maxp", "hmtx", "loca", "OS/2", "post" }[random.Next(7)];
                var (at, length, _) = Table(font, tag);
                Scatter(font, at, Math.Min(length, 4096));
                break;
            case "truncated":
                return font[..random.Next(font.Length)];
            default:
                throw new ArgumentException("unknown mutation family \"" + family + "\"");
        }

        return font;
    }

    private void Scatter(byte[] font, int start, int length)
    {
        for (var n = random.Next(1, 9); n > 0; n--)
        {
            font[start + random.Next(length)] = (byte)random.Next(256);
        }
    }

    /// <summary>A table's offset and length and where its directory record lies.</summary>
    private static (int Offset, int Length, int Record) Table(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var t = 0; t < count; t++)
        {
            var record = 12 + (16 * t);
            if (Encoding.ASCII.GetString(font, record, 4) == tag)
            {
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)), record);
            }
        }

        throw new InvalidDataException("the font to mutate has no " + tag + " table");
    }
}
