/*
 * Draws random values from a caller's Random, so equal seeds and arguments repeat the same
 * sequence. The main switch picks a scalar, text, byte array or container, and containers call
 * back into it for their elements. A depth counter bounds that recursion, while the separate
 * single-element nesting goes deeper without it.
 */
using System.Collections;

namespace Vantor.Corvale.TestSupport;

/// <summary>Seeded MessagePack-shaped values a broken server may send: wrong kinds, nil, huge or binary texts, deep nesting.</summary>
public static class HostileValues
{
    /// <summary>
    /// At depth 3 the two container cases yield null, which ends the recursion. The names list must
    /// not be empty, since the last case indexes into it.
    /// </summary>
    public static object? Any(Random random, IReadOnlyList<string> names, int depth = 0) => random.Next(14) switch
    {
        0 => null,
        1 => random.Next(2) == 0,
        2 => random.NextInt64(long.MinValue, long.MaxValue),
        3 => -1L,
        4 => double.NaN,
        5 => random.Next(2) == 0 ? double.PositiveInfinity : -1e308,
        6 => new string('页', random.Next(1, 60_000)),
        7 => Bytes(random),
        8 => "",
        9 => random.Next(3) switch { 0 => "!", 1 => "..", _ => "a." + new string('.', 300) },
        10 => depth < 3 ? List(random, names, depth + 1) : null,
        11 => depth < 3 ? Map(random, names, depth + 1) : null,
        12 => Deep(random.Next(1, 200)),
        _ => names[random.Next(names.Count)],
    };

    /// <summary>An array of up to four values.</summary>
    public static List<object?> List(Random random, IReadOnlyList<string> names, int depth = 0)
    {
        var list = new List<object?>();
        for (var i = random.Next(5); i > 0; i--)
            list.Add(Any(random, names, depth));
        return list;
    }

    private static Hashtable Map(Random random, IReadOnlyList<string> names, int depth)
    {
        var map = new Hashtable();
        // The counter, 3 at most, ends each key, so a name drawn twice still gives two entries.
        for (var i = random.Next(4); i > 0; i--)
            map[names[random.Next(names.Count)] + i] = Any(random, names, depth);
        return map;
    }

    private static byte[] Bytes(Random random)
    {
        var bytes = new byte[random.Next(1, 64)];
        random.NextBytes(bytes);
        return bytes;
    }

    private static object Deep(int levels)
    {
        // Wraps from the inside out: two levels give [["leaf"]].
        object value = "leaf";
        for (var i = 0; i < levels; i++)
            value = new List<object?> { value };
        return value;
    }
}
