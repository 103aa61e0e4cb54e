/*
 * Exercises the component that sends a localized entry through an event and keeps it current as
 * entry, variables and locale change. The tests share one shape of data: `tables` holds an English
 * and a German version of the "UI" table, and `shown` collects what the event sends. xunit builds
 * a new instance of the class for each test, so a locale selected in one does not reach the next.
 * Two tests make the component in code through NewComponent, and the third loads it from scene
 * JSON and reads the text of a label.
 */
using System.Globalization;
using Vantor.Corvale.Platform.Localization;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Localization;

public sealed class LocalizeStringEventTests : EngineTest
{
    private readonly LocalizationTables tables = new(
        [
            new LocaleTables("en", [new StringTable("UI", "en", new Dictionary<string, string>
            {
                ["status"] = "{name}: {coins} coins, {weight:0.0} kg, ready {ready}, id {id}",
                ["title"] = "Sample Game",
            })]),
            new LocaleTables("de", [new StringTable("UI", "de", new Dictionary<string, string>
            {
                ["status"] = "{name}: {coins} Münzen",
                ["title"] = "Beispielspiel",
            })]),
        ],
        "en",
        CultureInfo.InvariantCulture);

    private readonly List<string> shown = [];

    [Fact]
    public void Variables_of_every_kind_are_added_tested_set_and_removed()
    {
        var localize = NewComponent("status", enabled: true);
        // Activation already sent the entry with its placeholders unfilled. Dropping that text
        // lets Assert.Single below count what the later calls send.
        shown.Clear();

        localize.AddVariable("name", "Ada");
        localize.AddVariable("coins", 12);
        localize.AddVariable("weight", 1.5f);
        localize.AddVariable("ready", true);
        // This is 2^53 + 1, which a double cannot hold, so passing through one would show up as a
        // last digit of 2.
        localize.AddVariable("id", 9007199254740993L);

        Assert.True(localize.IsVariableOfKind<IntVariable>("coins"));
        Assert.False(localize.IsVariableOfKind<LongVariable>("coins"));
        Assert.False(localize.IsVariableOfKind<IntVariable>("nobody"));
        Assert.True(localize.TrySetValue("coins", 13));
        // The kind must match: coins holds an int and 13L is a long, so the set is refused, not
        // converted.
        Assert.False(localize.TrySetValue("coins", 13L));
        Assert.False(localize.TrySetValue("nobody", 1));
        Assert.True(localize.TryGetVariable("ready", out var ready));
        Assert.Equal(true, ready.GetSourceValue());

        localize.RefreshString();
        // The single text also shows that adding and setting variables send nothing by themselves;
        // RefreshString does.
        Assert.Equal("Ada: 13 coins, 1.5 kg, ready true, id 9007199254740993", Assert.Single(shown));

        // A value of another kind replaces the variable: one name, one value.
        Assert.True(localize.RemoveVariable("coins"));
        Assert.False(localize.RemoveVariable("coins"));
        localize.AddVariable("coins", "many");
        localize.AddVariable("name", 7L);
        Assert.True(localize.IsVariableOfKind<LongVariable>("name"));
        localize.RefreshString();
        Assert.Equal("7: many coins, 1.5 kg, ready true, id 9007199254740993", shown[^1]);
    }

    [Fact]
    public void While_enabled_it_shows_the_entry_and_follows_entry_and_locale_changes()
    {
        var localize = NewComponent("title", enabled: true);
        Assert.Equal(["Sample Game"], shown);

        // With the component enabled, the locale change and the new entry key each send a text at
        // once. The two variables send nothing until RefreshString, which makes four texts in all.
        tables.SetSelectedLocale("de");
        localize.EntryKey = "status";
        localize.AddVariable("name", "Ada");
        localize.AddVariable("coins", 3);
        localize.RefreshString();
        Assert.Equal(["Sample Game", "Beispielspiel", "{name}: {coins} Münzen", "Ada: 3 Münzen"], shown);

        localize.Enabled = false;
        shown.Clear();
        // A disabled component does not hear this change, but enabling it sends the text once for
        // the locale selected by then.
        tables.SetSelectedLocale("en");
        Assert.Empty(shown);

        localize.Enabled = true;
        // Variables outlive the disabling. Placeholders without a variable stay as written, format
        // included.
        Assert.Equal(["Ada: 3 coins, {weight:0.0} kg, ready {ready}, id {id}"], shown);
    }

    [Fact]
    public void A_scene_file_wires_the_update_event_to_a_text_label()
    {
        // The JSON names a table but not the LocalizationTables, so the component finds them
        // through this static. It must be set before the clone, and reset in the finally block
        // because it would outlast the test.
        LocalizationTables.Current = tables;
        try
        {
            var context = new SceneLoadContext(new SceneTypeRegistry().Register<Label>().AllowMethod<Label>(nameof(Label.SetText)));
            // The target "#label" refers to the component with that id in the same object, and
            // "dynamic" passes the event's own text to SetText.
            var template = SceneFile.ParseTemplate(
                """
                { "root": { "name": "Title", "id": "title",
                  "components": [
                    { "type": "Label", "id": "label" },
                    { "type": "LocalizeStringEvent", "fields": { "Table": "UI", "Entry": "title",
                      "OnUpdateString": { "listeners": [ { "target": { "component": "#label" }, "method": "SetText", "dynamic": true } ] } } } ] } }
                """,
                "title.json",
                context);

            // The label is already filled when Clone returns, with no further call to start the
            // component.
            var title = template.Clone(null);

            Assert.Equal("Sample Game", title.GetComponent<Label>()!.Text);
            tables.SetSelectedLocale("de");
            Assert.Equal("Beispielspiel", title.GetComponent<Label>()!.Text);
        }
        finally
        {
            LocalizationTables.Current = null;
        }
    }

    private LocalizeStringEvent NewComponent(string entry, bool enabled)
    {
        var host = new SceneObject("Text");
        // The host stays inactive until tables, entry and listener are in place. Activation then
        // sends the first text, and a listener added later would miss it.
        host.SetActive(false);
        var localize = host.AddComponent<LocalizeStringEvent>();
        localize.Tables = tables;
        localize.Table = "UI";
        localize.Entry = entry;
        localize.Enabled = enabled;
        localize.OnUpdateString.AddListener(shown.Add);
        host.SetActive(true);
        return localize;
    }

    public sealed class Label : Component
    {
        public string Text = "";

        public void SetText(string text) => Text = text;
    }
}
