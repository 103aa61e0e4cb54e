/*
 * Shifts and ORs the value itself, so the result does not depend on the machine's byte order; a
 * span shorter than the integer throws on indexing.
 */
namespace Vantor.Corvale.Common.Endian;

/// <summary>Most significant byte first, as the frame header carries it.</summary>
public sealed class BigEndianBitConverter : EndianBitConverter
{
    public override void ConvertToBytes(Span<byte> span, short value)
    {
        span[0] = (byte)(value >> 8);
        span[1] = (byte)value;
    }

    public override void ConvertToBytes(Span<byte> span, int value)
    {
        span[0] = (byte)(value >> 24);
        span[1] = (byte)(value >> 16);
        span[2] = (byte)(value >> 8);
        span[3] = (byte)value;
    }

    /// <summary>
    /// Bytes FF FE combine to 0xFFFE, which the cast turns into -2.
    /// </summary>
    public override short ToInt16(Span<byte> value) => (short)((value[0] << 8) | value[1]);

    public override int ToInt32(Span<byte> value) => (value[0] << 24) | (value[1] << 16) | (value[2] << 8) | value[3];
}
