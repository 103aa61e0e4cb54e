/*
 * Queues bytes in one array, the unread ones lying between pr and pw. Writers ask for room with
 * GetSpan or GetMemory, fill it, then commit it with Advance; TransferTo takes the oldest bytes
 * out. Asking for room may slide the bytes or replace the array, so a span obtained earlier must
 * not be used after a later request.
 */
using System.Buffers;

namespace Vantor.Corvale.Network;

public sealed partial class NetworkConnection
{
    /// <summary>
    /// Byte queue whose held bytes are always contiguous; also the buffer writer that messages are serialised
    /// into. Not thread-safe: every user locks the instance itself.
    /// </summary>
    public sealed class RingBuffer : IBufferWriter<byte>
    {
        public const int InitialSize = 65536;
        public const int MaxHeld = 4194304;

        byte[] data = new byte[InitialSize];
        int pw;
        int pr;

        /// <summary>
        /// Kept equal to pw - pr by every method that moves either index.
        /// </summary>
        public int Available { get; private set; }

        public int Space => MaxHeld - Available;

        internal int Capacity => data.Length;

        public void Advance(int count)
        {
            if (count < 0 || pw + count > data.Length)
                throw new ArgumentOutOfRangeException(nameof(count));
            Available += count;
            pw += count;
        }

        public Memory<byte> GetMemory(int sizeHint = 0)
        {
            // A hint of 0 still asks for one byte, since a buffer writer must not hand out an
            // empty block.
            EnsureCapacity(Math.Max(sizeHint, 1));
            return data.AsMemory(pw);
        }

        public Span<byte> GetSpan(int sizeHint = 0)
        {
            EnsureCapacity(Math.Max(sizeHint, 1));
            return data.AsSpan(pw);
        }

        public int TransferTo(Span<byte> destination)
        {
            int count = Math.Min(destination.Length, Available);
            data.AsSpan(pr, count).CopyTo(destination);
            pr += count;
            Available -= count;
            // Rewinding once empty gives the next writer the whole array without copying anything.
            if (Available == 0)
                pw = pr = 0;
            return count;
        }

        /// <summary>The held byte at <paramref name="offset"/> from the oldest one, for patching what was written.</summary>
        internal Span<byte> Held(int offset, int count) => data.AsSpan(pr + offset, count);

        /// <summary>Forgets the bytes written after the first <paramref name="available"/> held ones.</summary>
        internal void Truncate(int available)
        {
            if (available < 0 || available > Available)
                throw new ArgumentOutOfRangeException(nameof(available));
            Available = available;
            pw = pr + available;
            if (Available == 0)
                pw = pr = 0;
        }

        public void Reset()
        {
            Available = 0;
            pw = 0;
            pr = 0;
        }

        /// <summary>
        /// Makes room for count bytes after pw, first by sliding, then by growing. With pr 50000,
        /// pw 60000 and 16384 wanted in 65536 bytes, the tail has only 5536, so the 10000 held
        /// bytes move to the front and pw becomes 10000.
        /// </summary>
        void EnsureCapacity(int count)
        {
            if (Space < count)
                throw new InternalBufferOverflowException(
                    $"Ring buffer holds {Available} bytes and cannot take {count} more (limit {MaxHeld})");
            if (data.Length - pw > count)
                return;
            if (data.Length - Available < count)
            {
                int length = data.Length;
                // Doubling from 65536 reaches MaxHeld exactly after six steps, and the Space check
                // above keeps the need within it, so the array never outgrows that limit.
                while (length - Available < count)
                    length *= 2;
                var grown = new byte[length];
                data.AsSpan(pr, Available).CopyTo(grown);
                data = grown;
            }
            else
            {
                data.AsSpan(pr, Available).CopyTo(data);
            }
            pw = Available;
            pr = 0;
        }
    }
}
