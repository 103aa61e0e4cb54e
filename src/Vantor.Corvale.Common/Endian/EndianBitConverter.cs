/*
 * Leaves the signed conversions to a subclass and builds the unsigned overloads on them, so a
 * subclass supplies a byte order by overriding just the abstract methods.
 */
namespace Vantor.Corvale.Common.Endian;

/// <summary>16- and 32-bit integers to and from bytes in a fixed byte order. Stateless.</summary>
public abstract class EndianBitConverter
{
    private static readonly EndianBitConverter bigEndian = new BigEndianBitConverter();

    public static EndianBitConverter BigEndian => bigEndian;

    public abstract void ConvertToBytes(Span<byte> span, short value);

    public abstract void ConvertToBytes(Span<byte> span, int value);

    public abstract short ToInt16(Span<byte> value);

    public abstract int ToInt32(Span<byte> value);

    /// <summary>
    /// The cast keeps the bits: 65535 is written as -1, and ToUInt16 turns it back.
    /// </summary>
    public void ConvertToBytes(Span<byte> span, ushort value) => ConvertToBytes(span, unchecked((short)value));

    public ushort ToUInt16(Span<byte> value) => unchecked((ushort)ToInt16(value));

    public uint ToUInt32(Span<byte> value) => unchecked((uint)ToInt32(value));
}
