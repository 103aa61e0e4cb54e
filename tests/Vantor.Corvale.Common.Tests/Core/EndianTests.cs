/*
 * Pins the big-endian converter to fixed byte vectors, then checks writing and reading against
 * each other on random values. The vectors are needed because a round trip alone would also pass
 * if both directions shared the same wrong byte order. The tests share one static converter and
 * bring their own buffers.
 */
using Vantor.Corvale.Common.Endian;

namespace Vantor.Corvale.Common.Tests.Core;

public sealed class EndianTests
{
    private static readonly EndianBitConverter converter = EndianBitConverter.BigEndian;

    [Theory]
    [InlineData(0x5A4D, new byte[] { 0x5A, 0x4D })]
    [InlineData(-2, new byte[] { 0xFF, 0xFE })]
    [InlineData(0, new byte[] { 0x00, 0x00 })]
    public void Sixteen_bit_vectors(short value, byte[] bytes)
    {
        var span = new byte[2];
        converter.ConvertToBytes(span, value);
        Assert.Equal(bytes, span);
        Assert.Equal(value, converter.ToInt16(bytes));
        // The unchecked cast keeps the bit pattern, so the row for -2 expects FF FE to read back
        // as 65534.
        Assert.Equal(unchecked((ushort)value), converter.ToUInt16(bytes));
    }

    [Theory]
    [InlineData(262144, new byte[] { 0x00, 0x04, 0x00, 0x00 })]
    [InlineData(-2, new byte[] { 0xFF, 0xFF, 0xFF, 0xFE })]
    [InlineData(0x01020304, new byte[] { 0x01, 0x02, 0x03, 0x04 })]
    [InlineData(int.MinValue, new byte[] { 0x80, 0x00, 0x00, 0x00 })]
    public void Thirty_two_bit_vectors(int value, byte[] bytes)
    {
        var span = new byte[4];
        converter.ConvertToBytes(span, value);
        Assert.Equal(bytes, span);
        Assert.Equal(value, converter.ToInt32(bytes));
    }

    [Fact]
    public void Unsigned_reads_give_the_same_bits()
    {
        Assert.Equal(uint.MaxValue - 1, converter.ToUInt32(new byte[] { 0xFF, 0xFF, 0xFF, 0xFE }));
        var span = new byte[2];
        // The cast picks the two-byte overload; a bare 0xFFFE is an int and would need four bytes.
        converter.ConvertToBytes(span, (ushort)0xFFFE);
        Assert.Equal(new byte[] { 0xFF, 0xFE }, span);
    }

    [Fact]
    public void Only_the_leading_bytes_are_touched_and_short_spans_fail()
    {
        var span = new byte[] { 9, 9, 9, 9, 9, 9 };
        converter.ConvertToBytes(span, 0x01020304);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 9, 9 }, span);
        // The literal 1 is an int, so four bytes are needed where three are offered.
        Assert.Throws<IndexOutOfRangeException>(() => converter.ConvertToBytes(new byte[3], 1));
        Assert.Throws<IndexOutOfRangeException>(() => converter.ToInt16(new byte[1]));
    }

    [Fact]
    public void Round_trips()
    {
        var random = new Random(3);
        var span = new byte[4];
        for (var i = 0; i < 1000; i++)
        {
            var value = random.Next(int.MinValue, int.MaxValue);
            converter.ConvertToBytes(span, value);
            Assert.Equal(value, converter.ToInt32(span));
            // Rewrites only the first two of the four bytes with the low 16 bits of the value, and
            // ToInt16 then reads just those two.
            converter.ConvertToBytes(span, (short)value);
            Assert.Equal((short)value, converter.ToInt16(span));
        }
    }
}
