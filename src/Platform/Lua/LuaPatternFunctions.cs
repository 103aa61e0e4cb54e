using System.Buffers;
using System.Globalization;

namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// The host's side of <c>string.find</c>, <c>string.match</c>, <c>string.gmatch</c> and <c>string.gsub</c>. The bridge's
/// Lua wrappers check and convert the arguments as the library does and hand over plain texts and integers; these do
/// the searching with <see cref="LuaPattern"/>, which a time limit can cut short.
/// </summary>
internal static unsafe class LuaPatternFunctions
{
    /// <summary>A pattern without these is searched for as plain text.</summary>
    private static readonly SearchValues<byte> Specials = SearchValues.Create("^$*+?.([%-"u8);

    /// <summary>(text, pattern, init, plain, find): what <c>string.find</c> (find true) or <c>string.match</c> gives.</summary>
    public static int Find(LuaState state, IntPtr l)
    {
        var source = LuaNative.StringBytes(l, 1);
        var pattern = LuaNative.StringBytes(l, 2);
        var init = Start(LuaNative.lua_tointegerx(l, 3, null), source.Length);
        var find = LuaNative.lua_toboolean(l, 5) != 0;
        if (init > source.Length)
        {
            LuaNative.lua_pushnil(l);
            return 1;
        }

        var s1 = (int)init;
        if (find && (LuaNative.lua_toboolean(l, 4) != 0 || !pattern.ContainsAny(Specials)))
        {
            var at = PlainFind(state, source, s1, pattern);
            if (at < 0)
            {
                LuaNative.lua_pushnil(l);
                return 1;
            }

            LuaNative.lua_pushinteger(l, at + 1);
            LuaNative.lua_pushinteger(l, at + pattern.Length);
            return 2;
        }

        var anchored = pattern.Length > 0 && pattern[0] == '^';
        Span<int> starts = stackalloc int[LuaPattern.MaxCaptures];
        Span<int> lengths = stackalloc int[LuaPattern.MaxCaptures];
        var matcher = new LuaPattern(state, source, anchored ? pattern[1..] : pattern, starts, lengths);
        do
        {
            var end = matcher.MatchAt(s1, 0);
            if (end == -1)
            {
                continue;
            }

            if (!find)
            {
                return PushCaptures(l, ref matcher, source, s1, end, whole: true);
            }

            LuaNative.lua_pushinteger(l, s1 + 1);
            LuaNative.lua_pushinteger(l, end);
            return PushCaptures(l, ref matcher, source, s1, end, whole: false) + 2;
        }
        while (s1++ < source.Length && !anchored);

        LuaNative.lua_pushnil(l);
        return 1;
    }

    /// <summary>
    /// (text, pattern, from, last, gsub, first): the first match at or after byte offset from that does not end at
    /// last, as its start and end offsets and its captures (the whole match when it has none; only the first when
    /// first is true, for a replacement table); nothing when there is none. For gsub a leading '^' anchors the match
    /// at from; for gmatch it is a plain character, as in the library.
    /// </summary>
    public static int Scan(LuaState state, IntPtr l)
    {
        var source = LuaNative.StringBytes(l, 1);
        var pattern = LuaNative.StringBytes(l, 2);
        var from = (int)LuaNative.lua_tointegerx(l, 3, null);
        var last = LuaNative.lua_tointegerx(l, 4, null);
        var anchored = LuaNative.lua_toboolean(l, 5) != 0 && pattern.Length > 0 && pattern[0] == '^';
        var first = LuaNative.lua_toboolean(l, 6) != 0;
        Span<int> starts = stackalloc int[LuaPattern.MaxCaptures];
        Span<int> lengths = stackalloc int[LuaPattern.MaxCaptures];
        var matcher = new LuaPattern(state, source, anchored ? pattern[1..] : pattern, starts, lengths);
        for (var s = from; s <= source.Length; s++)
        {
            var end = matcher.MatchAt(s, 0);
            if (end != -1 && end != last)
            {
                LuaNative.lua_pushinteger(l, s);
                LuaNative.lua_pushinteger(l, end);
                if (!first)
                {
                    return PushCaptures(l, ref matcher, source, s, end, whole: true) + 2;
                }

                PushCapture(l, ref matcher, source, 0, s, end);
                return 3;
            }

            if (anchored)
            {
                break;
            }
        }

        return 0;
    }

    /// <summary>(text, pattern, replacement text, max): <c>string.gsub</c> with a text replacement.</summary>
    public static int Gsub(LuaState state, IntPtr l)
    {
        var source = LuaNative.StringBytes(l, 1);
        var pattern = LuaNative.StringBytes(l, 2);
        var replacement = LuaNative.StringBytes(l, 3);
        var max = LuaNative.lua_type(l, 4) == LuaNative.TypeNumber ? LuaNative.lua_tointegerx(l, 4, null) : source.Length + 1L;
        var anchored = pattern.Length > 0 && pattern[0] == '^';
        Span<int> starts = stackalloc int[LuaPattern.MaxCaptures];
        Span<int> lengths = stackalloc int[LuaPattern.MaxCaptures];
        var matcher = new LuaPattern(state, source, anchored ? pattern[1..] : pattern, starts, lengths);
        var output = new Output(state);
        try
        {
            long count = 0;
            var s = 0;
            var last = -1;
            // Text up to here is in the output; what lies between it and s is copied when the next match comes.
            var copied = 0;
            while (count < max)
            {
                var end = matcher.MatchAt(s, 0);
                if (end != -1 && end != last)
                {
                    count++;
                    output.Append(source[copied..s]);
                    AppendReplacement(ref output, ref matcher, source, s, end, replacement);
                    s = last = copied = end;
                }
                else if (s < source.Length)
                {
                    s++;
                }
                else
                {
                    break;
                }

                if (anchored)
                {
                    break;
                }
            }

            if (count == 0)
            {
                LuaNative.lua_pushvalue(l, 1);
            }
            else
            {
                output.Append(source[copied..]);
                LuaNative.PushString(l, output.Written);
            }

            LuaNative.lua_pushinteger(l, count);
            return 2;
        }
        finally
        {
            output.Dispose();
        }
    }

    /// <summary>
    /// (pattern): the longest text that the library's own matcher is sure to search with this pattern within about
    /// <see cref="QuickWork"/> steps, so that the bridge may leave the search to it; -1 for a pattern that could
    /// raise an error there, whose message would then name the bridge's place instead of the script's. A search
    /// backtracks over each repeated item and each balance or back-reference, so its work grows with the text's
    /// length to the power of their number plus one.
    /// </summary>
    public static int Weigh(IntPtr l)
    {
        var pattern = LuaNative.StringBytes(l, 1);
        LuaNative.lua_pushinteger(l, Weigh(pattern));
        return 1;
    }

    /// <summary>A pattern this long is never left to the library's matcher.</summary>
    public const int LongPattern = 150;

    /// <summary>Steps a search may take in the library's matcher: a millisecond or so.</summary>
    public const int QuickWork = 1 << 20;

    private static int Weigh(ReadOnlySpan<byte> pattern)
    {
        // Each item that recurses deepens the matcher by one, past 200 "pattern too complex" (the bridge does not
        // ask about patterns this long).
        if (pattern.Length >= LongPattern)
        {
            return -1;
        }

        var p = pattern.Length > 0 && pattern[0] == '^' ? 1 : 0;
        var captures = 0;
        var open = 0u;
        var repeats = 0;
        var optional = 0;
        while (p < pattern.Length)
        {
            var c = pattern[p];
            var next = p + 1 < pattern.Length ? pattern[p + 1] : -1;
            if (c == '(')
            {
                if (captures == LuaPattern.MaxCaptures)
                {
                    return -1;
                }

                if (next != ')')
                {
                    open |= 1u << captures;
                }

                captures++;
                p += next == ')' ? 2 : 1;
                continue;
            }

            if (c == ')')
            {
                if (open == 0)
                {
                    return -1;
                }

                // The innermost open capture closes.
                open &= ~(1u << (31 - System.Numerics.BitOperations.LeadingZeroCount(open)));
                p++;
                continue;
            }

            if (c == '%' && next == 'b')
            {
                if (p + 3 >= pattern.Length)
                {
                    return -1;
                }

                repeats++;
                p += 4;
                continue;
            }

            if (c == '%' && next is >= '0' and <= '9')
            {
                var index = next - '1';
                if (index < 0 || index >= captures || (open & (1u << index)) != 0)
                {
                    return -1;
                }

                repeats++;
                p += 2;
                continue;
            }

            if (c == '%' && next == 'f')
            {
                p += 2;
                if (p >= pattern.Length || pattern[p] != '[')
                {
                    return -1;
                }
            }

            var end = ClassEnd(pattern, p);
            if (end < 0)
            {
                return -1;
            }

            var quantifier = end < pattern.Length ? pattern[end] : 0;
            if (c != '%' || next != 'f')
            {
                if (quantifier is (byte)'*' or (byte)'+' or (byte)'-')
                {
                    repeats++;
                    end++;
                }
                else if (quantifier == '?')
                {
                    optional++;
                    end++;
                }
            }

            p = end;
        }

        if (open != 0)
        {
            return -1;
        }

        // (n + 1) ^ (repeats + 1) * 2 ^ optional * (length + 1) steps at most, for n bytes of text.
        var budget = (double)QuickWork / Math.Pow(2, optional) / (pattern.Length + 1);
        return budget < 1 ? 0 : (int)Math.Min(int.MaxValue, Math.Floor(Math.Pow(budget, 1.0 / (repeats + 1)) - 1));
    }

    /// <summary>Where the class at <paramref name="p"/> ends, as the matcher finds it; -1 where the matcher would raise.</summary>
    private static int ClassEnd(ReadOnlySpan<byte> pattern, int p)
    {
        var c = pattern[p++];
        if (c == '%')
        {
            return p == pattern.Length ? -1 : p + 1;
        }

        if (c != '[')
        {
            return p;
        }

        if (p < pattern.Length && pattern[p] == '^')
        {
            p++;
        }

        do
        {
            if (p == pattern.Length)
            {
                return -1;
            }

            if (pattern[p++] == '%' && p < pattern.Length)
            {
                p++;
            }
        }
        while (p == pattern.Length || pattern[p] != ']');

        return p + 1;
    }

    /// <summary>Where a search from init (1-based, negative from the end) starts, as a 0-based offset.</summary>
    private static long Start(long init, int length) => init switch
    {
        > 0 => init - 1,
        0 => 0,
        _ when init < -(long)length => 0,
        _ => length + init,
    };

    /// <summary>The first place of <paramref name="pattern"/> at or after init, looking at the clock between stretches.</summary>
    private static int PlainFind(LuaState state, ReadOnlySpan<byte> source, int init, ReadOnlySpan<byte> pattern)
    {
        if (pattern.Length == 0)
        {
            return init;
        }

        // Each stretch is at most about 2^24 byte comparisons, however the pattern repeats itself.
        var stretch = Math.Max(1 << 12, (1 << 24) / pattern.Length);
        for (long start = init; start <= source.Length - pattern.Length; start += stretch)
        {
            var end = (int)Math.Min(source.Length, start + stretch + pattern.Length - 1);
            var at = source[(int)start..end].IndexOf(pattern);
            if (at >= 0)
            {
                return (int)start + at;
            }

            if (state.TimeLimitPassed() is { } message)
            {
                throw new LuaScriptError(message);
            }
        }

        return -1;
    }

    private static int PushCaptures(IntPtr l, scoped ref LuaPattern matcher, ReadOnlySpan<byte> source, int start, int end, bool whole)
    {
        var levels = matcher.Level == 0 && whole ? 1 : matcher.Level;
        LuaState.EnsureStack(l, levels + 2);
        for (var i = 0; i < levels; i++)
        {
            PushCapture(l, ref matcher, source, i, start, end);
        }

        return levels;
    }

    private static void PushCapture(IntPtr l, scoped ref LuaPattern matcher, ReadOnlySpan<byte> source, int i, int start, int end)
    {
        var (at, length) = matcher.Capture(i, start, end);
        if (length == LuaPattern.Position)
        {
            LuaNative.lua_pushinteger(l, at + 1);
        }
        else
        {
            LuaNative.PushString(l, source.Slice(at, length));
        }
    }

    /// <summary>The replacement text with "%0" to "%9" and "%%" read as the library reads them.</summary>
    private static void AppendReplacement(scoped ref Output output, scoped ref LuaPattern matcher, ReadOnlySpan<byte> source, int start, int end, ReadOnlySpan<byte> replacement)
    {
        while (true)
        {
            var at = replacement.IndexOf((byte)'%');
            if (at < 0)
            {
                output.Append(replacement);
                return;
            }

            output.Append(replacement[..at]);
            var c = at + 1 < replacement.Length ? replacement[at + 1] : (byte)0;
            if (c == '%')
            {
                output.Append("%"u8);
            }
            else if (c == '0')
            {
                output.Append(source[start..end]);
            }
            else if (c is >= (byte)'1' and <= (byte)'9')
            {
                var (capture, length) = matcher.Capture(c - '1', start, end);
                if (length == LuaPattern.Position)
                {
                    output.AppendNumber(capture + 1);
                }
                else
                {
                    output.Append(source.Slice(capture, length));
                }
            }
            else
            {
                throw new LuaScriptError("invalid use of '%' in replacement string");
            }

            matcher.Step(at + 2);
            replacement = replacement[(at + 2)..];
        }
    }

    /// <summary>The bytes of a result being built, in a pooled array; no larger than the state's memory may hold.</summary>
    private struct Output
    {
        private readonly long limit;
        private byte[]? buffer;
        private int length;

        public Output(LuaState state)
        {
            limit = state.Memory is { } memory ? Math.Max(0, memory.Limit - memory.InUse) : Array.MaxLength;
        }

        public readonly ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

        public void Append(ReadOnlySpan<byte> bytes)
        {
            if (bytes.Length > (buffer?.Length ?? 0) - length)
            {
                Grow(bytes.Length);
            }

            bytes.CopyTo(buffer.AsSpan(length));
            length += bytes.Length;
        }

        public void AppendNumber(long value)
        {
            const int Digits = 20;
            if (Digits > (buffer?.Length ?? 0) - length)
            {
                Grow(Digits);
            }

            value.TryFormat(buffer.AsSpan(length), out var written, default, CultureInfo.InvariantCulture);
            length += written;
        }

        public void Dispose()
        {
            if (buffer is not null)
            {
                ArrayPool<byte>.Shared.Return(buffer);
                buffer = null;
            }
        }

        private void Grow(int more)
        {
            var needed = (long)length + more;
            if (needed > limit || needed > Array.MaxLength)
            {
                throw new LuaScriptError("not enough memory");
            }

            var next = ArrayPool<byte>.Shared.Rent((int)Math.Min(Array.MaxLength, Math.Max(needed, Math.Max(256, (buffer?.Length ?? 0) * 2L))));
            buffer.AsSpan(0, length).CopyTo(next);
            Dispose();
            buffer = next;
        }
    }
}
