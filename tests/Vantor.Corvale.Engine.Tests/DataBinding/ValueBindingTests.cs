/*
 * Tests bindings and formatters that turn stored values into what a control shows: ratios,
 * booleans, existence and formatted numbers. The binding tests write to Db, configure a binding
 * under an inactive root, activate it and compare what a Recorder received. The format tests need
 * no Db and call UpdateValue on the formatter directly. Expected values are text, and an empty
 * result means that nothing was pushed.
 */
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Platform.UI;
using static Vantor.Corvale.Engine.DataBinding.BindingContext;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

public sealed class ValueBindingTests : BindingTest
{
    /// <summary>
    /// Columns are first value, second value, use of the default and expected text. With the
    /// default of 1 a missing first value gives 1 / 4 = 0.25; without it nothing is pushed. A zero
    /// divisor gives 0 for 3 and for -3, not an infinity.
    /// </summary>
    public static TheoryData<long?, long?, bool, string> Ratios => new()
    {
        { 3, 4, false, "0.75" },
        { 3, 0, false, "0" },
        { null, 4, true, "0.25" },
        { -3, 0, false, "0" },
        { null, 4, false, "" },
    };

    [Theory]
    [MemberData(nameof(Ratios))]
    public void A_ratio_divides_the_first_path_by_the_second_and_a_zero_divisor_gives_0(long? a, long? b, bool useDefault, string expected)
    {
        // A null argument leaves the path unwritten, which differs from storing 0.
        if (a is { } av)
        {
            Db.Set(["Bar", "a"], av);
        }

        if (b is { } bv)
        {
            Db.Set(["Bar", "b"], bv);
        }

        var root = InactiveRoot();
        Context(root, Mode.Absolute, "Bar");
        var shown = new Recorder();
        var ratio = Bind<SliderBinding, float>(root, ["a", "b"], shown);
        ratio.UseDefaultValue = useDefault;
        // Set in every case, so the last row also proves that the default is ignored while its use
        // is off.
        ratio.DefaultValue1 = 1;

        root.SetActive(true);

        Assert.Equal(expected, string.Join(",", shown.Values));
    }

    [Theory]
    [InlineData(true, false, "true")]
    [InlineData(true, true, "false")]
    [InlineData(false, true, "true")]
    public void Boolean_bindings_invert_with_their_flag(bool stored, bool invert, string expected)
    {
        Db.Set(["Flags", "on"], stored);
        var root = InactiveRoot();
        Context(root, Mode.Absolute, "Flags");
        var plain = new Recorder();
        var toggled = new Recorder();
        // The two bindings name their inversion flag differently, Revert here and Reverse on the
        // toggle, but must agree on the result.
        Bind<BoolValueBinding>(root, "on", plain).Revert = invert;
        Obj("Toggle", root).AddComponent<Toggle>();
        var toggleObject = root.GetChild(0);
        // This path names Flags in full, while the plain binding above uses "on" relative to the
        // context.
        Bind<ToggleBinding>(toggleObject, "!.Flags.on", toggled).Reverse = invert;

        root.SetActive(true);

        Assert.Equal([expected], plain.Values);
        Assert.Equal([expected], toggled.Values);
        // The toggle only displays the stored value here, so the binding must leave it closed to
        // user input.
        Assert.False(toggleObject.GetComponent<Toggle>()!.Interactable);
    }

    [Fact]
    public void A_validity_binding_follows_existence_inverted_by_its_flag()
    {
        var root = InactiveRoot();
        Context(root, Mode.Absolute, "Quest");
        var present = new Recorder();
        var absent = new Recorder();
        Bind<ValidBinding>(root, "done", present);
        Bind<ValidBinding>(root, "done", absent).Revert = true;
        root.SetActive(true);

        // Only presence counts: before this write the path is missing, which gives the first
        // false, and the number itself is irrelevant.
        Db.Set(["Quest", "done"], 1L);
        Db.Delete(["Quest", "done"]);

        Assert.Equal(["false", "true", "false"], present.Values);
        Assert.Equal(["true", "false", "true"], absent.Values);
    }

    /// <summary>
    /// 1L &lt;&lt; 40 is 1099511627776, too large for an int, so narrowing would show. 2.25 is
    /// exact in binary and rounds away from zero to 2.3, and the percent sign multiplies 0.5 by
    /// 100. The unclosed "[Red" is invalid and expects no output.
    /// </summary>
    public static TheoryData<string, object, string?> Formats => new()
    {
        { "0", 1L << 40, "1099511627776" },
        { "0.00", 5, "5.00" },
        { "#,##0", 1234567L, "1,234,567" },
        { "0.0", 2.25f, "2.3" },
        { "0%", 0.5f, "50%" },
        { "[Red", 5, null },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_number_format_formats_each_number_as_its_own_type_and_an_invalid_code_is_silent(string code, object value, string? expected)
    {
        var root = Obj("Root");
        var format = root.AddComponent<IntFormat>();
        var shown = new Recorder();
        format.Targets = [shown];
        format.formatString = code;

        // The boxed value is unpacked to its own type first, so that the matching UpdateValue
        // overload is the one called.
        switch (value)
        {
            case int i: format.UpdateValue(i); break;
            case long l: format.UpdateValue(l); break;
            case float f: format.UpdateValue(f); break;
        }

        Assert.Equal(expected is null ? [] : [expected], shown.Values);
        // An invalid code must not log an error either.
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_float_format_sees_its_code_once()
    {
        var format = Obj("Root").AddComponent<FloatFormat>();
        var shown = new Recorder();
        format.Targets = [shown];
        format.formatString = "0.0";
        format.UpdateValue(1.5f);
        // The code from the first update stays in force: 2 comes out as "2.0", not "2.000".
        format.formatString = "0.000";
        format.UpdateValue(2f);

        Assert.Equal(["1.5", "2.0"], shown.Values);
    }
}
