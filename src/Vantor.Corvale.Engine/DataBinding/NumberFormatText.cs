using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using ExcelNumberFormat;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>
/// Formats numbers with a spreadsheet format code: invariant culture, 1900 date system. One per formatting
/// component: it reads its code on first use (later changes of the code are not seen), repeats the last text for a
/// repeated number, and formats whole numbers with a plain digit-group code (such as "#,##0") through .NET, which
/// gives the same text without the format library's boxing and buffers.
/// </summary>
internal sealed partial class NumberFormatText
{
    // Codes come from content; the cap keeps a script that writes ever new codes from growing the cache without end.
    private const int MaxCachedCodes = 256;

    // The format library keeps 15 significant digits, as spreadsheets do; longer numbers keep its text.
    private const long FifteenDigits = 1_000_000_000_000_000;

    private static readonly ConcurrentDictionary<string, Parsed> Codes = new(StringComparer.Ordinal);

    private Parsed? parsed;
    private Last last;
    private long lastBits;
    private string lastText = string.Empty;

    private enum Last
    {
        None,
        Int,
        Long,
        Float,
    }

    /// <summary>False, silently, when the code is not a valid format.</summary>
    public bool TryFormat(string? code, int value, out string text) => TryWhole(code, value, Last.Int, out text);

    public bool TryFormat(string? code, long value, out string text) => TryWhole(code, value, Last.Long, out text);

    public bool TryFormat(string? code, float value, out string text)
    {
        var p = parsed ??= Parse(code ?? string.Empty);
        var bits = BitConverter.SingleToInt32Bits(value);
        if (!p.Format.IsValid)
        {
            text = string.Empty;
            return false;
        }

        if (!Repeats(Last.Float, bits, out text))
        {
            text = Remember(Last.Float, bits, p.Format.Format(value, CultureInfo.InvariantCulture, isDate1904: false));
        }

        return true;
    }

    private static Parsed Parse(string code)
    {
        if (Codes.TryGetValue(code, out var p))
        {
            return p;
        }

        p = new Parsed(code, new NumberFormat(code), PlainDigitGroups().IsMatch(code));
        return Codes.Count < MaxCachedCodes ? Codes.GetOrAdd(code, p) : p;
    }

    // Digit placeholders in groups split by single commas, ending in a 0: for whole numbers .NET and the
    // spreadsheet rules agree on these (minimum digits, thousands separators, the minus sign).
    [GeneratedRegex("^(?:[#0]+,)*[#0]*0$", RegexOptions.CultureInvariant)]
    private static partial Regex PlainDigitGroups();

    private bool TryWhole(string? code, long value, Last kind, out string text)
    {
        var p = parsed ??= Parse(code ?? string.Empty);
        if (!p.Format.IsValid)
        {
            text = string.Empty;
            return false;
        }

        if (Repeats(kind, value, out text))
        {
            return true;
        }

        string formatted;
        if (p.PlainDigitGroups && value > -FifteenDigits && value < FifteenDigits)
        {
            formatted = value.ToString(p.Code, CultureInfo.InvariantCulture);
        }
        else
        {
            formatted = p.Format.Format(kind == Last.Int ? (object)(int)value : value, CultureInfo.InvariantCulture, isDate1904: false);
        }

        text = Remember(kind, value, formatted);
        return true;
    }

    private bool Repeats(Last kind, long bits, out string text)
    {
        text = lastText;
        return last == kind && lastBits == bits;
    }

    private string Remember(Last kind, long bits, string text)
    {
        last = kind;
        lastBits = bits;
        lastText = text;
        return text;
    }

    private sealed record Parsed(string Code, NumberFormat Format, bool PlainDigitGroups);
}
