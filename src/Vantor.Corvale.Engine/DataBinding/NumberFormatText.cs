using System.Globalization;
using ExcelNumberFormat;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Formats numbers with a spreadsheet format code: invariant culture, 1900 date system.</summary>
internal static class NumberFormatText
{
    /// <summary>
    /// Parses <paramref name="code"/> into <paramref name="formatter"/> on first use (later changes of the code
    /// are not seen); false, silently, when the code is not a valid format.
    /// </summary>
    public static bool TryFormat(ref NumberFormat? formatter, string? code, object value, out string text)
    {
        formatter ??= new NumberFormat(code ?? string.Empty);
        if (!formatter.IsValid)
        {
            text = string.Empty;
            return false;
        }

        text = formatter.Format(value, CultureInfo.InvariantCulture, isDate1904: false);
        return true;
    }
}
