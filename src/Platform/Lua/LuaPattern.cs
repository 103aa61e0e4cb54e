/*
 * Runs a Lua pattern against a byte text by backtracking. MatchAt tries one start position and
 * hands over to Match, which walks the pattern item by item and calls itself, through the capture
 * and repeat methods, wherever it may have to come back and try otherwise. Captures live in two
 * spans the caller supplies, with Level telling how many slots count; a failed branch undoes its
 * own. After a successful MatchAt the caller reads them through Capture, on the same variable,
 * since a copy of the struct would have its own Level. Malformed patterns surface as
 * LuaScriptError only when matching reaches the bad part.
 */
namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// One search with a Lua pattern over the bytes of a text: the string library's matcher step for step, with the same
/// results and the same errors, but run by the host, so that a time limit can cut it short. The library's matcher
/// is C code that no hook interrupts, and some patterns over a long text take hours.
/// </summary>
internal ref struct LuaPattern
{
    /// <summary>
    /// Both capture spans need this many slots: StartCapture checks against this number, not
    /// against their lengths.
    /// </summary>
    public const int MaxCaptures = 32;

    /// <summary>The length of a capture that is a position, <c>()</c>.</summary>
    public const int Position = -2;

    /// <summary>
    /// Marks a capture whose closing parenthesis has not been reached. Finished lengths are zero or
    /// more, so neither this nor Position can be mistaken for one.
    /// </summary>
    private const int Unfinished = -1;
    /// <summary>
    /// Bounds the recursion of Match and so the use of the thread's stack: 200 nested calls pass,
    /// the next one throws.
    /// </summary>
    private const int MaxDepth = 200;
    private const byte Escape = (byte)'%';

    /// <summary>Work between two looks at the clock: a few milliseconds at most.</summary>
    private const int StepsPerCheck = 1 << 16;

    private readonly ReadOnlySpan<byte> source;
    private readonly ReadOnlySpan<byte> pattern;
    private readonly Span<int> captureStart;
    private readonly Span<int> captureLength;
    private readonly LuaState state;
    /// <summary>
    /// Nested Match calls still permitted, counting down.
    /// </summary>
    private int depth;
    /// <summary>
    /// Work left before the next look at the clock. MatchAt does not reset it, so many short tries
    /// from successive positions add up to a check too.
    /// </summary>
    private int steps;

    public LuaPattern(LuaState state, ReadOnlySpan<byte> source, ReadOnlySpan<byte> pattern, Span<int> captureStart, Span<int> captureLength)
    {
        this.state = state;
        this.source = source;
        this.pattern = pattern;
        this.captureStart = captureStart;
        this.captureLength = captureLength;
        steps = StepsPerCheck;
    }

    /// <summary>How many captures the last match made.</summary>
    public int Level { get; private set; }

    /// <summary>Where a match of the whole pattern from <paramref name="start"/> ends, or -1.</summary>
    public int MatchAt(int start, int patternStart)
    {
        // Old capture slots need no clearing, since they are read only below Level. The depth is
        // set anew because an exception leaves it lowered. The caller uses patternStart to step
        // over a leading '^', which Match would take as a literal.
        Level = 0;
        depth = MaxDepth;
        return Match(start, patternStart);
    }

    /// <summary>Capture <paramref name="i"/> as a start and a length (<see cref="Position"/> for a position); the whole match when there are none.</summary>
    public readonly (int Start, int Length) Capture(int i, int start, int end)
    {
        // With no captures, index 0 stands for the whole match: "a+" found in "caab" from 1 to 3
        // gives start 1, length 2.
        if (i >= Level)
        {
            if (i != 0)
            {
                throw new LuaScriptError("invalid capture index %" + (i + 1));
            }

            return (start, end - start);
        }

        // A pattern such as "(a" can match to its end with the capture still open, so the error
        // arises only here.
        if (captureLength[i] == Unfinished)
        {
            throw new LuaScriptError("unfinished capture");
        }

        return (captureStart[i], captureLength[i]);
    }

    /// <summary>Counts work done, and every so often asks whether the call has run past its time limit.</summary>
    public void Step(int work = 1)
    {
        // A large amount of work causes one check, not several: with 10 left, 500 brings it to
        // -490, and the count starts again at 65536.
        steps -= work;
        if (steps > 0)
        {
            return;
        }

        steps = StepsPerCheck;
        if (state.TimeLimitPassed() is { } message)
        {
            throw new LuaScriptError(message);
        }
    }

    /// <summary>
    /// Reads past the end as byte 0, like the terminator of a C string; the unsigned comparison
    /// catches negative indexes too. A text may hold real zero bytes, so a caller that must know
    /// the end compares positions.
    /// </summary>
    private readonly byte Source(int i) => (uint)i < (uint)source.Length ? source[i] : (byte)0;

    private readonly byte Pattern(int i) => (uint)i < (uint)pattern.Length ? pattern[i] : (byte)0;

    private int Match(int s, int p)
    {
        // Counts nesting, not total calls: "((a))" takes five levels, the first call and one for
        // each parenthesis.
        if (depth-- == 0)
        {
            throw new LuaScriptError("pattern too complex");
        }

        Step();
        // Continuing the loop moves on to the next item without recursion, so a long run of plain
        // characters uses no depth. Leaving the switch by break ends the loop with s as the
        // result, -1 for failure.
        while (true)
        {
            if (p == pattern.Length)
            {
                break;
            }

            switch (pattern[p])
            {
                case (byte)'(':
                    // An empty pair is a position capture and both characters are skipped. The
                    // rest of the pattern is matched inside the call, so its result is final here.
                    s = Pattern(p + 1) == ')' ? StartCapture(s, p + 2, Position) : StartCapture(s, p + 1, Unfinished);
                    break;
                case (byte)')':
                    s = EndCapture(s, p + 1);
                    break;
                // An anchor only as the last character; elsewhere, as in "a$b", it falls to the
                // default case and matches itself.
                case (byte)'$' when p + 1 == pattern.Length:
                    s = s == source.Length ? s : -1;
                    break;
                case Escape when Pattern(p + 1) == 'b':
                    s = MatchBalance(s, p + 2);
                    if (s != -1)
                    {
                        // Skips the two letters of "%b" and its two delimiters.
                        p += 4;
                        continue;
                    }

                    break;
                case Escape when Pattern(p + 1) == 'f':
                {
                    p += 2;
                    if (Pattern(p) != '[')
                    {
                        throw new LuaScriptError("missing '[' after '%f' in pattern");
                    }

                    var end = ClassEnd(p);
                    Step(end - p);
                    // The text counts as having a zero byte before its start and after its end, so
                    // a frontier can lie at either edge: "%f[%a]" passes at 0 in "hi", and
                    // "%f[%A]" at 2. It consumes no text.
                    var previous = s == 0 ? (byte)0 : source[s - 1];
                    if (!MatchBracketClass(previous, p, end - 1) && MatchBracketClass(Source(s), p, end - 1))
                    {
                        p = end;
                        continue;
                    }

                    s = -1;
                    break;
                }
                // "%0" comes here as well and is rejected by MatchCapture.
                case Escape when Pattern(p + 1) is >= (byte)'0' and <= (byte)'9':
                    s = MatchCapture(s, Pattern(p + 1));
                    if (s != -1)
                    {
                        p += 2;
                        continue;
                    }

                    break;
                default:
                {
                    // A set is read whole at each try: a long one counts as that much work.
                    var end = ClassEnd(p);
                    Step(end - p);
                    var next = Pattern(end);
                    if (!SingleMatch(s, p, end))
                    {
                        // These three suffixes permit zero repeats, so the item is skipped and the
                        // same text position tried with what follows. A '+' is missing as it needs
                        // one match.
                        if (end < pattern.Length && next is (byte)'*' or (byte)'?' or (byte)'-')
                        {
                            p = end + 1;
                            continue;
                        }

                        s = -1;
                        break;
                    }

                    if (end < pattern.Length)
                    {
                        switch (next)
                        {
                            case (byte)'?':
                            {
                                // Tries with the character first, then without: "a?ab" on "ab"
                                // fails after taking the 'a', then goes on from 0 with "ab" and
                                // ends at 2. The first try has to recurse so that it can be given
                                // up.
                                var result = Match(s + 1, end + 1);
                                if (result != -1)
                                {
                                    s = result;
                                    break;
                                }

                                p = end + 1;
                                continue;
                            }
                            case (byte)'+':
                                // The one required match is already made, so the expansion starts
                                // after it and may add none.
                                s = MaxExpand(s + 1, p, end);
                                break;
                            case (byte)'*':
                                s = MaxExpand(s, p, end);
                                break;
                            case (byte)'-':
                                s = MinExpand(s, p, end);
                                break;
                            default:
                                s++;
                                p = end;
                                continue;
                        }

                        break;
                    }

                    s++;
                    p = end;
                    continue;
                }
            }

            break;
        }

        // Restored on a normal return, so alternatives tried one after another each get the same
        // depth.
        depth++;
        return s;
    }

    /// <summary>
    /// Gives the index just after one item, without its repeat suffix: 1 for "x", 2 for "%a", 5 for
    /// "[a-z]", each from index 0.
    /// </summary>
    private readonly int ClassEnd(int p)
    {
        var c = pattern[p++];
        if (c == Escape)
        {
            if (p == pattern.Length)
            {
                throw new LuaScriptError("malformed pattern (ends with '%')");
            }

            return p + 1;
        }

        if (c == '[')
        {
            if (Pattern(p) == '^')
            {
                p++;
            }

            // Look for the ']' that closes it; the first character is never that one, and escapes are skipped.
            do
            {
                // An unclosed set ends here: in "[a" the 'a' is read, the end is not a ']', and
                // the next round throws.
                if (p == pattern.Length)
                {
                    throw new LuaScriptError("malformed pattern (missing ']')");
                }

                // The character after '%' is passed over unseen, so "[%]]" closes at its second
                // ']' and ends at 4.
                if (pattern[p++] == Escape && p < pattern.Length)
                {
                    p++;
                }
            }
            while (Pattern(p) != ']' || p == pattern.Length);

            return p + 1;
        }

        return p;
    }

    private readonly bool SingleMatch(int s, int p, int end)
    {
        // Nothing matches past the end, not even '.' or a set that would accept byte 0.
        if (s >= source.Length)
        {
            return false;
        }

        var c = source[s];
        return pattern[p] switch
        {
            (byte)'.' => true,
            Escape => MatchClass(c, Pattern(p + 1)),
            (byte)'[' => MatchBracketClass(c, p, end - 1),
            var literal => literal == c,
        };
    }

    /// <summary>Whether <paramref name="c"/> is in the set from the '[' at <paramref name="p"/> to the ']' at <paramref name="close"/>.</summary>
    private readonly bool MatchBracketClass(byte c, int p, int close)
    {
        // The answer when a member is found; '^' turns it round, and running through the set
        // without a hit gives the opposite.
        var inSet = true;
        if (Pattern(p + 1) == '^')
        {
            inSet = false;
            p++;
        }

        while (++p < close)
        {
            if (pattern[p] == Escape)
            {
                p++;
                if (MatchClass(c, Pattern(p)))
                {
                    return inSet;
                }
            }
            else if (Pattern(p + 1) == '-' && p + 2 < close)
            {
                // A range needs an end before the closing bracket; in "[a-]" there is none, so 'a'
                // and '-' are compared singly. A range with its ends reversed contains nothing.
                p += 2;
                if (pattern[p - 2] <= c && c <= pattern[p])
                {
                    return inSet;
                }
            }
            else if (pattern[p] == c)
            {
                return inSet;
            }
        }

        return !inSet;
    }

    /// <summary>The classes of the C locale, as the library sees them.</summary>
    private static bool MatchClass(byte c, byte cl)
    {
        // Bytes from 128 up belong to none of the lettered classes and so to all their
        // complements: "%A" accepts each byte of a multi-byte UTF-8 letter.
        bool result;
        switch (cl | 0x20)
        {
            case 'a': result = char.IsAsciiLetter((char)c); break;
            case 'c': result = c < 32 || c == 127; break;
            case 'd': result = char.IsAsciiDigit((char)c); break;
            case 'g': result = c is > 32 and < 127; break;
            case 'l': result = char.IsAsciiLetterLower((char)c); break;
            case 'p': result = c is > 32 and < 127 && !char.IsAsciiLetterOrDigit((char)c); break;
            case 's': result = c is (byte)' ' or (>= 9 and <= 13); break;
            case 'u': result = char.IsAsciiLetterUpper((char)c); break;
            case 'w': result = char.IsAsciiLetterOrDigit((char)c); break;
            case 'x': result = char.IsAsciiHexDigit((char)c); break;
            case 'z': result = c == 0; break;
            // Not a class letter, so the escaped character stands for itself: "%." matches a dot.
            // This returns before the capital rule, so "%Q" matches only 'Q'.
            default: return cl == c;
        }

        // A class letter's capital is its complement.
        return char.IsAsciiLetterUpper((char)cl) ? !result : result;
    }

    private int MatchBalance(int s, int p)
    {
        // Here p is at the opening delimiter, and the closing one must follow it.
        if (p >= pattern.Length - 1)
        {
            throw new LuaScriptError("malformed pattern (missing arguments to '%b')");
        }

        if (Source(s) != pattern[p])
        {
            return -1;
        }

        var open = pattern[p];
        var close = pattern[p + 1];
        var count = 1;
        while (++s < source.Length)
        {
            Step();
            var c = source[s];
            // The closing delimiter is tested first, so that with two equal ones, as in "%b||",
            // the next one closes instead of nesting. For "%b()" on "(a(b)c)d" the count goes 1,
            // 2, 1, 0 and the result is 7.
            if (c == close)
            {
                if (--count == 0)
                {
                    return s + 1;
                }
            }
            else if (c == open)
            {
                count++;
            }
        }

        return -1;
    }

    /// <summary>
    /// Returns where the whole remaining pattern ends, not where the run ends. For "a*ab" on "aaab"
    /// the run is 3; the rest fails at 3, then matches from 2 and gives 4.
    /// </summary>
    private int MaxExpand(int s, int p, int end)
    {
        var i = 0;
        while (SingleMatch(s + i, p, end))
        {
            Step(end - p);
            i++;
        }

        // Tries the longest run first, then each shorter one.
        for (; i >= 0; i--)
        {
            var result = Match(s + i, end + 1);
            if (result != -1)
            {
                return result;
            }
        }

        return -1;
    }

    /// <summary>
    /// Tries the rest of the pattern before taking each further character: ".-b" on "aab" fails at
    /// 0 and 1, then matches at 2 and gives 3.
    /// </summary>
    private int MinExpand(int s, int p, int end)
    {
        while (true)
        {
            var result = Match(s, end + 1);
            if (result != -1)
            {
                return result;
            }

            Step(end - p);
            if (!SingleMatch(s, p, end))
            {
                return -1;
            }

            s++;
        }
    }

    private int StartCapture(int s, int p, int what)
    {
        var level = Level;
        if (level >= MaxCaptures)
        {
            throw new LuaScriptError("too many captures");
        }

        // Recorded before the rest is matched, because a closing parenthesis or a back reference
        // further on reads it. On failure the level drops again, so another branch can reuse the
        // slot.
        captureStart[level] = s;
        captureLength[level] = what;
        Level = level + 1;
        var result = Match(s, p);
        if (result == -1)
        {
            Level--;
        }

        return result;
    }

    private int EndCapture(int s, int p)
    {
        var l = CaptureToClose();
        // Set before going on, so that "%1" later in the pattern can use it. On failure the
        // capture is reopened, since an earlier repeat may come back to this parenthesis with
        // another length.
        captureLength[l] = s - captureStart[l];
        var result = Match(s, p);
        if (result == -1)
        {
            captureLength[l] = Unfinished;
        }

        return result;
    }

    private readonly int CaptureToClose()
    {
        // Searches from the latest capture down, so parentheses close innermost first: in "((a)b)"
        // the first ')' closes index 1, the second index 0. Position captures are never open and
        // are passed over.
        for (var level = Level - 1; level >= 0; level--)
        {
            if (captureLength[level] == Unfinished)
            {
                return level;
            }
        }

        throw new LuaScriptError("invalid pattern capture");
    }

    private int MatchCapture(int s, byte digit)
    {
        // "%1" is index 0. "%0" gives -1 and fails the check, as does a reference to a capture
        // still open, such as "(a%1)".
        var l = digit - '1';
        if (l < 0 || l >= Level || captureLength[l] == Unfinished)
        {
            throw new LuaScriptError("invalid capture index %" + (l + 1));
        }

        var length = captureLength[l];
        // Only a position capture has a negative length here; it has no text to compare, so the
        // reference just fails to match.
        if (length < 0 || source.Length - s < length)
        {
            return -1;
        }

        Step(length);
        // Compares bytes exactly; an empty capture matches anywhere and leaves s where it is.
        return source.Slice(captureStart[l], length).SequenceEqual(source.Slice(s, length)) ? s + length : -1;
    }
}
