/*
 * Exercises the localized string on its own, without a scene or component. Each test builds a
 * LocalizedString over `tables`, gives it an entry and some variables, and either asks for the
 * text directly or collects what StringChanged sends. Selecting a locale on `tables` reaches the
 * listeners of the strings built over it, so the tests drive locale changes from there.
 */
using System.Globalization;
using Vantor.Corvale.Platform.Localization;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Localization;

public sealed class LocalizedStringTests
{
    private readonly LocalizationTables tables = new(
        [
            new LocaleTables("en", [new StringTable("UI", "en", new Dictionary<string, string>
            {
                ["status"] = "{name} has {coins} coins, {weight:0.0} kg, ready: {ready}, id {id}",
                ["braces"] = "{{literal}} {unknown} {name",
                ["bad_format"] = "{weight:Q9}",
                ["huge_precision"] = "{coins:D999999999} {weight:F999999999} {coins:D3}",
                ["title"] = "Sample Game",
            })]),
            new LocaleTables("de", [new StringTable("UI", "de", new Dictionary<string, string>
            {
                ["status"] = "{name} hat {coins} Münzen, {weight:0.0} kg",
                ["title"] = "Beispielspiel",
            })]),
        ],
        "en",
        CultureInfo.InvariantCulture);

    /// <summary>
    /// Doubled braces become single ones, while an unknown name or an unclosed brace stays as
    /// written. An unusable format falls back to the plain value: Q9 gives 1.5 and a precision of
    /// 999999999 gives 12, yet D3 in the same entry still gives 012. A missing entry gives its key.
    /// German writes 1,5 although the tables were built with the invariant culture.
    /// </summary>
    [Theory]
    [InlineData("en", "status", "Ada has 12 coins, 1.5 kg, ready: true, id 9007199254740993")]
    [InlineData("de", "status", "Ada hat 12 Münzen, 1,5 kg")]
    [InlineData("en", "braces", "{literal} {unknown} {name")]
    [InlineData("en", "bad_format", "1.5")]
    [InlineData("en", "huge_precision", "12 1.5 012")]
    [InlineData("en", "no_such_entry", "no_such_entry")]
    public void Variables_of_every_kind_are_filled_in_for_the_locale(string locale, string entry, string expected)
    {
        tables.SetSelectedLocale(locale);
        var text = new LocalizedString(tables, "UI", entry)
        {
            ["name"] = new StringVariable("Ada"),
            ["coins"] = new IntVariable(12),
            ["weight"] = new FloatVariable(1.5f),
            ["ready"] = new BoolVariable(true),
            ["id"] = new LongVariable(9007199254740993L),
        };

        Assert.Equal(expected, text.GetLocalizedString());
    }

    [Fact]
    public void Listeners_hear_refreshes_entry_changes_and_locale_changes_until_they_leave()
    {
        var text = new LocalizedString(tables, "UI", "status");
        text.Add("name", new StringVariable("Ada"));
        var heard = new List<string>();
        void Listener(string s) => heard.Add(s);
        // Subscribing sends nothing, and neither does changing the variable's value below. The
        // first text heard comes from RefreshString and already says Bo.
        text.StringChanged += Listener;

        ((StringVariable)text["name"]).Value = "Bo";
        text.RefreshString();
        text.EntryKey = "title";
        tables.SetSelectedLocale("de");
        // After this the switch back to English must go unheard, which is why three texts are
        // expected and not four.
        text.StringChanged -= Listener;
        tables.SetSelectedLocale("en");

        Assert.Equal(["Bo has {coins} coins, {weight:0.0} kg, ready: {ready}, id {id}", "Sample Game", "Beispielspiel"], heard);
    }

    [Fact]
    public void A_failing_listener_is_reported_and_the_listeners_after_it_still_hear_the_text()
    {
        var text = new LocalizedString(tables, "UI", "title");
        var heard = new List<string>();
        // The failing listener is added first, so the texts in `heard` prove that its exception
        // did not stop the one after it.
        text.StringChanged += _ => throw new InvalidOperationException("listener failed");
        text.StringChanged += heard.Add;
        using var console = new ConsoleCapture();

        text.RefreshString();
        tables.SetSelectedLocale("de");

        Assert.Equal(["Sample Game", "Beispielspiel"], heard);
        // One report comes from the refresh and one from the locale change: the failing listener
        // stays subscribed after its first exception.
        Assert.Equal(2, console.Of(ConsoleMessageKind.Exception).Count(m => m.Contains("listener failed")));
    }

    [Fact]
    public void A_variable_changes_kind_by_removal_and_a_new_variable()
    {
        var text = new LocalizedString(tables, "UI", "status");
        text.Add("coins", new LongVariable(3));

        Assert.True(text.TryGetValue("coins", out var variable) && variable is LongVariable);
        Assert.True(text.Remove("coins"));
        text.Add("coins", new StringVariable("many"));

        // A count of one shows that the long variable is gone and not kept beside the string.
        Assert.Equal(1, text.Count);
        Assert.IsType<StringVariable>(text["coins"]);
        // No variable called name was added, so its placeholder remains in the text.
        Assert.StartsWith("{name} has many coins", text.GetLocalizedString());
    }
}
