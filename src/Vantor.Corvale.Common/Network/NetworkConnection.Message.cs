namespace Vantor.Corvale.Network;

public sealed partial class NetworkConnection
{
    /// <summary>The frame being read: its header fields and the body buffer, allocated once per connection.</summary>
    public struct Message
    {
        public uint TimeStamp;
        public uint Length;
        internal bool HasHeader;
        internal readonly byte[] data;

        public Message()
        {
            data = new byte[MaxBodySize];
        }

        public readonly ReadOnlyMemory<byte> Body => new(data, 0, (int)Length);

        public void Reset()
        {
            TimeStamp = 0;
            Length = 0;
            HasHeader = false;
        }
    }
}
