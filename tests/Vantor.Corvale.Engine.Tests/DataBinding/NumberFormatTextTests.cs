/*
 * Holds `NumberFormatText` to the results of the ExcelNumberFormat library, which serves as the
 * reference for both validity and text. One test crosses format codes with whole numbers; the
 * other feeds a single formatter a sequence of numbers to probe what it remembers between calls.
 */
using System.Globalization;
using ExcelNumberFormat;
using Vantor.Corvale.Engine.DataBinding;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

public sealed class NumberFormatTextTests
{
    /// <summary>
    /// Covers sign changes, digit grouping, both integer limits, the step from 15 to 16 digits and
    /// the largest run of integers a double holds exactly, up to 2^53 - 1.
    /// </summary>
    private static readonly long[] Wholes =
    [
        0, 1, -1, 7, 999, 1000, -1000, 12345, -1234567, int.MaxValue, int.MinValue, 1L << 40, -(1L << 40), 999_999_999_999_999, -999_999_999_999_999, 1_000_000_000_000_000, (1L << 53) - 1, -((1L << 53) - 1), long.MaxValue, long.MinValue,
    ];

    public static TheoryData<string> Codes => new("0", "#,##0", "00000", "0,0", "#0", "#,#,##0", "0.00", "#,##0,", "0%", "#", "\"x\"0", "0;(0)", "[Red");

    [Theory]
    [MemberData(nameof(Codes))]
    public void Whole_numbers_get_the_format_librarys_text_for_every_code(string code)
    {
        var library = new NumberFormat(code);
        foreach (var value in Wholes)
        {
            // A fresh formatter per number keeps a remembered text from standing in for a computed
            // one.
            var formatter = new NumberFormatText();
            var ok = formatter.TryFormat(code, value, out var text);

            Assert.Equal(library.IsValid, ok);
            if (ok)
            {
                // Pairing the number with its text makes a failure show which number broke.
                Assert.Equal((value, library.Format(value, CultureInfo.InvariantCulture, isDate1904: false)), (value, text));
            }

            if (value is >= int.MinValue and <= int.MaxValue && ok)
            {
                Assert.True(new NumberFormatText().TryFormat(code, (int)value, out var fromInt));
                Assert.Equal((value, library.Format((int)value, CultureInfo.InvariantCulture, isDate1904: false)), (value, fromInt));
            }
        }
    }

    [Fact]
    public void A_repeated_number_repeats_its_text_only_when_it_is_the_same_type_and_value()
    {
        var formatter = new NumberFormatText();
        // The bits of 1f read as an integer are 1065353216, so comparing bits alone would wrongly
        // repeat "1" for the next push.
        var sameBits = BitConverter.SingleToInt32Bits(1f);

        var shown = new List<string>();
        foreach (var push in new Func<string>[]
        {
            () => Text(formatter.TryFormat("0", 1f, out var t), t),
            () => Text(formatter.TryFormat("0", sameBits, out var t), t),
            () => Text(formatter.TryFormat("0", (long)sameBits, out var t), t),
            () => Text(formatter.TryFormat("0", 2L, out var t), t),
            () => Text(formatter.TryFormat("0", 2L, out var t), t),
            () => Text(formatter.TryFormat("0", 1f, out var t), t),
        })
        {
            shown.Add(push());
        }

        Assert.Equal(["1", "1065353216", "1065353216", "2", "2", "1"], shown);
    }

    private static string Text(bool ok, string text) => ok ? text : "(none)";
}
