/*
 * Exercises the connection's byte buffer alone: when it grows, when it moves the held bytes
 * instead, and how much it accepts.
 */
using Vantor.Corvale.Network;

namespace Vantor.Corvale.Common.Tests.Network;

public sealed class RingBufferTests
{
    /// <summary>
    /// GetSpan may hand out more room than asked for, so only the first count bytes are filled, and
    /// Advance then commits exactly those.
    /// </summary>
    static void Write(NetworkConnection.RingBuffer buffer, int count, byte value)
    {
        buffer.GetSpan(count)[..count].Fill(value);
        buffer.Advance(count);
    }

    [Fact]
    public void Writing_past_the_first_array_doubles_it()
    {
        var buffer = new NetworkConnection.RingBuffer();
        // 70,000 bytes do not fit the first 65,536, so the capacity doubles once.
        Write(buffer, 70000, 1);

        Assert.Equal(131072, buffer.Capacity);
        Assert.Equal(70000, buffer.Available);
    }

    [Fact]
    public void Writing_after_most_bytes_were_read_compacts_and_keeps_order()
    {
        var buffer = new NetworkConnection.RingBuffer();
        Write(buffer, 60000, 1);
        Write(buffer, 100, 2);
        // Leaves 100 bytes held at offset 60,000. Another 30,000 would run past the end of the
        // array, yet 30,100 in all fit, so the bytes move to the front and the capacity stays.
        buffer.TransferTo(new byte[60000]);
        Write(buffer, 30000, 3);

        Assert.Equal(65536, buffer.Capacity);
        var held = new byte[buffer.Available];
        buffer.TransferTo(held);
        Assert.All(held[..100], b => Assert.Equal(2, b));
        Assert.All(held[100..], b => Assert.Equal(3, b));
        Assert.Equal(0, buffer.Available);
    }

    [Fact]
    public void Holding_the_limit_refuses_one_more_byte()
    {
        var buffer = new NetworkConnection.RingBuffer();
        Write(buffer, NetworkConnection.RingBuffer.MaxHeld, 0);

        Assert.Throws<InternalBufferOverflowException>(() => buffer.GetSpan(1));
    }

    [Fact]
    public void Truncate_forgets_what_was_written_after_a_mark()
    {
        var buffer = new NetworkConnection.RingBuffer();
        Write(buffer, 10, 1);
        Write(buffer, 70000, 2);
        // The argument is the number of held bytes to keep. The second write had made the array
        // grow, so the first ten bytes must survive that too.
        buffer.Truncate(10);

        Write(buffer, 5, 3);
        var held = new byte[buffer.Available];
        buffer.TransferTo(held);
        Assert.Equal(Enumerable.Repeat((byte)1, 10).Concat(Enumerable.Repeat((byte)3, 5)), held);
    }
}
