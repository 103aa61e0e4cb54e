using System.Runtime.InteropServices;

namespace Vantor.Corvale.Gameplay;

/// <summary>Compares message names by their UTF-8 bytes, so a received name is looked up without decoding it.</summary>
internal sealed class Utf8NameComparer : IEqualityComparer<byte[]>, IAlternateEqualityComparer<ReadOnlySpan<byte>, byte[]>
{
    public static readonly Utf8NameComparer Instance = new();

    public bool Equals(byte[]? x, byte[]? y) => ReferenceEquals(x, y) || (x != null && y != null && x.AsSpan().SequenceEqual(y));

    public int GetHashCode(byte[] name) => GetHashCode(name.AsSpan());

    public bool Equals(ReadOnlySpan<byte> alternate, byte[] other) => alternate.SequenceEqual(other);

    // The table holds only registered names, so a received name cannot crowd it: the length and the first and
    // last eight bytes, mixed, are hash enough.
    public int GetHashCode(ReadOnlySpan<byte> alternate)
    {
        ulong head = 0;
        ulong tail = 0;
        if (alternate.Length >= sizeof(ulong))
        {
            head = MemoryMarshal.Read<ulong>(alternate);
            tail = MemoryMarshal.Read<ulong>(alternate[^sizeof(ulong)..]);
        }
        else
        {
            foreach (var b in alternate)
                head = (head << 8) | b;
        }
        ulong hash = head * 0x9E3779B97F4A7C15UL ^ (tail + (ulong)alternate.Length) * 0xC2B2AE3D27D4EB4FUL;
        return (int)(hash ^ (hash >> 32));
    }

    public byte[] Create(ReadOnlySpan<byte> alternate) => alternate.ToArray();
}
