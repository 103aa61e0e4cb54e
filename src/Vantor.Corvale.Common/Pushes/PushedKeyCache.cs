using System.Text;
using MessagePack;

namespace Vantor.Corvale.Gameplay;

/// <summary>Pushed key texts, kept so that the same key read again costs no new string. Main thread only.</summary>
internal static class PushedKeyCache
{
    const int MaxKeys = 4096;
    const int MaxKeyChars = 256;

    static readonly Dictionary<string, string> keys = new();
    static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup = keys.GetAlternateLookup<ReadOnlySpan<char>>();

    public static string Read(ref MessagePackReader reader)
    {
        if (!reader.TryReadStringSpan(out var bytes))
            return reader.ReadString()!;
        if (bytes.Length > MaxKeyChars)
            return Encoding.UTF8.GetString(bytes);
        Span<char> chars = stackalloc char[MaxKeyChars];
        int count = Encoding.UTF8.GetChars(bytes, chars);
        if (lookup.TryGetValue(chars[..count], out var known))
            return known;
        var key = new string(chars[..count]);
        if (keys.Count < MaxKeys)
            keys.Add(key, key);
        return key;
    }
}
