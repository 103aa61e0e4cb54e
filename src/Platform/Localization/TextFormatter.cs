using System.Globalization;
using System.Text;

namespace Vantor.Corvale.Platform.Localization;

/// <summary>
/// Fills "{name}" and "{name:format}" placeholders with variables, formatted for a culture. "{{" and "}}"
/// stand for braces. A placeholder without a variable stays as written.
/// </summary>
internal static class TextFormatter
{
    public static string Format(string pattern, Func<string, IVariable?> variables, CultureInfo culture)
    {
        if (pattern.IndexOfAny(['{', '}']) < 0)
        {
            return pattern;
        }

        var text = new StringBuilder(pattern.Length + 16);
        for (var i = 0; i < pattern.Length; i++)
        {
            var c = pattern[i];
            if ((c == '{' || c == '}') && i + 1 < pattern.Length && pattern[i + 1] == c)
            {
                text.Append(c);
                i++;
                continue;
            }

            var end = c == '{' ? pattern.IndexOf('}', i + 1) : -1;
            if (end < 0)
            {
                text.Append(c);
                continue;
            }

            var placeholder = pattern.AsSpan(i + 1, end - i - 1);
            var colon = placeholder.IndexOf(':');
            var name = (colon < 0 ? placeholder : placeholder[..colon]).Trim().ToString();
            var format = colon < 0 ? null : placeholder[(colon + 1)..].ToString();
            var variable = variables(name);
            if (variable is null)
            {
                text.Append(pattern, i, end - i + 1);
            }
            else
            {
                text.Append(Render(variable.GetSourceValue(), format, culture));
            }

            i = end;
        }

        return text.ToString();
    }

    private static string Render(object? value, string? format, CultureInfo culture) => value switch
    {
        null => "",
        bool b => b ? "true" : "false",
        IFormattable formattable => Safe(formattable, format, culture),
        _ => value.ToString() ?? "",
    };

    private static string Safe(IFormattable value, string? format, CultureInfo culture)
    {
        if (HasHugePrecision(format))
        {
            // "D999999999" would build a text of a billion digits; no table needs more than two digits of precision.
            return value.ToString(null, culture);
        }

        try
        {
            return value.ToString(format, culture);
        }
        catch (FormatException)
        {
            // An authoring mistake in one placeholder must not lose the whole text.
            return value.ToString(null, culture);
        }
    }

    /// <summary>A standard format (one letter and a precision) asking for a precision of 100 or more.</summary>
    private static bool HasHugePrecision(string? format) =>
        format is { Length: > 3 } && char.IsAsciiLetter(format[0]) && !format.AsSpan(1).ContainsAnyExceptInRange('0', '9');
}
