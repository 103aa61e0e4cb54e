/*
 * Tests a string binding that expands templates such as "Lv ${level}" through parsers registered
 * by pattern. Each test registers its parsers, calls Template to bind Hero.title with a Recorder
 * as target, and then changes Hero values in Db. The recorder keeps each value pushed, so the
 * expected arrays also prove that no extra update took place. Parser registration is static and
 * outlives a binding, so Dispose undoes what each test registered.
 */
using Vantor.Corvale.Engine.DataBinding;
using static Vantor.Corvale.Engine.DataBinding.BindingContext;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

public sealed class TemplateStringTests : BindingTest
{
    private readonly List<IDisposable> registrations = [];

    public override void Dispose()
    {
        // Undone newest first, so that a parser which replaced another under the same pattern is
        // removed before the one it covers.
        foreach (var r in Enumerable.Reverse(registrations))
        {
            r.Dispose();
        }

        base.Dispose();
    }

    [Fact]
    public void Without_a_registered_parser_a_template_passes_unchanged()
    {
        // The text is stored but no parser is registered, so the placeholder must come through
        // literally.
        var (_, shown) = Template("Lv ${level}");

        Assert.Equal(["Lv ${level}"], shown.Values);
    }

    [Fact]
    public void A_matching_text_is_expanded_by_its_parser_and_a_plain_text_drops_the_variables()
    {
        Register(DollarTemplates.Pattern, DollarTemplates.Expand);
        Db.Set<long>(["Hero", "level"], 3);
        var (_, shown) = Template("Lv ${level}");
        Assert.Equal(["Lv 3"], shown.Values);

        Db.Set<object>(["Hero", "title"], "plain");
        // The plain text no longer uses level, so this delete must not push a third value.
        Db.Delete(["Hero", "level"]);

        Assert.Equal(["Lv 3", "plain"], shown.Values);
    }

    [Fact]
    public void Parsers_under_one_pattern_replace_each_other_and_other_patterns_are_tried_after_the_earlier_ones()
    {
        Register("x", (_, _) => "first");
        Register("y", (_, _) => "other pattern");
        // Takes over pattern x but keeps its place ahead of y: "xy" matches both and gives
        // "second".
        var replaced = Register("x", (_, _) => "second");
        var (_, shown) = Template("xy");
        Db.Set<object>(["Hero", "title"], "y");
        // Removing the replacement brings "first" back, still tried before y, as "yx" shows.
        replaced.Dispose();
        Db.Set<object>(["Hero", "title"], "yx");

        Assert.Equal(["second", "other pattern", "first"], shown.Values);
    }

    [Fact]
    public void A_variable_used_twice_is_watched_once()
    {
        Register(DollarTemplates.Pattern, DollarTemplates.Expand);
        Db.Set<long>(["Hero", "hp"], 4);
        var (_, shown) = Template("${hp}/${hp}");

        // One delete must give one new value; two watches on hp would push "/" twice.
        Db.Delete(["Hero", "hp"]);

        Assert.Equal(["4/4", "/"], shown.Values);
    }

    [Fact]
    public void A_variable_that_appears_or_disappears_after_the_text_was_set_expands_the_text_again()
    {
        Register(DollarTemplates.Pattern, DollarTemplates.Expand);
        // hp does not exist yet, so it expands to nothing and the first value is "Hp ".
        var (_, shown) = Template("Hp ${hp}");

        Db.Set<long>(["Hero", "hp"], 5);
        // Changing 5 to 6 pushes nothing: the text is expanded again when a variable appears or
        // disappears, not when its value changes.
        Db.Set<long>(["Hero", "hp"], 6);
        Db.Delete(["Hero", "hp"]);

        Assert.Equal(["Hp ", "Hp 5", "Hp "], shown.Values);
    }

    [Fact]
    public void Stopping_drops_the_variable_watches_and_enabling_watches_again()
    {
        Register(DollarTemplates.Pattern, DollarTemplates.Expand);
        Db.Set<long>(["Hero", "hp"], 1);
        var (binding, shown) = Template("Hp ${hp}");

        binding.Enabled = false;
        // While the binding is disabled, neither the delete nor the new value may reach the
        // recorder.
        Db.Delete(["Hero", "hp"]);
        Db.Set<long>(["Hero", "hp"], 2);
        Assert.Equal(["Hp 1"], shown.Values);

        // Enabling expands the text afresh with the current value 2, and the delete that follows
        // shows that hp is watched again.
        binding.Enabled = true;
        Db.Delete(["Hero", "hp"]);

        Assert.Equal(["Hp 1", "Hp 2", "Hp "], shown.Values);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Without the default nothing is pushed; with it one null is pushed, which the recorder lists
    /// as "null".
    /// </summary>
    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "null" })]
    public void A_missing_text_is_the_default_or_nothing_and_never_reaches_the_parser(bool useDefault, string[] expected)
    {
        var parsed = 0;
        // Wraps the normal parser only to count calls, which must stay at zero.
        Register(DollarTemplates.Pattern, (input, c) =>
        {
            parsed++;
            return DollarTemplates.Expand(input, c);
        });
        var (_, shown) = Template(null, useDefault);

        Assert.Equal(expected, shown.Values);
        Assert.Equal(0, parsed);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_failing_parser_is_logged_and_the_write_goes_on()
    {
        Register("boom", (_, _) => throw new FormatException("bad template"));
        var (_, shown) = Template("fine");

        // The parser throws on this text, so it yields no value, but the exception must not leave
        // the Db write or stop the next one.
        Db.Set<object>(["Hero", "title"], "boom");
        Db.Set<object>(["Hero", "title"], "fine again");

        Assert.Equal(["fine", "fine again"], shown.Values);
        Assert.Contains(Logged.Entries, e => e.Message.Contains("bad template", StringComparison.Ordinal));
    }

    /// <summary>
    /// A test may dispose the returned handle early; it stays in the list, so Dispose calls it a
    /// second time and the handle must accept that.
    /// </summary>
    private IDisposable Register(string pattern, DBaseTemplateStringBinding.TemplateParse parser)
    {
        var r = DBaseTemplateStringBinding.SetTemplateParser(pattern, parser);
        registrations.Add(r);
        return r;
    }

    /// <summary>A template binding on Hero.title, which holds <paramref name="text"/> (none when null).</summary>
    private (StringTemplateValueBinding Binding, Recorder Shown) Template(string? text, bool useDefault = false)
    {
        // Written before activation, so the text is the first value the binding sees.
        if (text is not null)
        {
            Db.Set<object>(["Hero", "title"], text);
        }

        var root = InactiveRoot();
        Context(root, Mode.Absolute, "Hero");
        var shown = new Recorder();
        var binding = Bind<StringTemplateValueBinding>(root, "title", shown);
        // Set while the root is inactive, because the default matters as soon as the binding
        // starts.
        binding.UseDefaultValue = useDefault;
        root.SetActive(true);
        return (binding, shown);
    }
}
