/*
 * Checks how localization tables choose a locale, look up text and load from content. Most tests
 * use Sample, which has en, zh and zh-Hans tables, and differ in the configured and system locale.
 * Lookup walks from the selected culture through its parents, and selection accepts a locale if a
 * table exists for it or for one of its parents. The last test builds a content folder and goes
 * through the asset system instead.
 */
using System.Globalization;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Localization;
using Vantor.Corvale.Platform.Tests.Assets;
using Vantor.Corvale.Platform.Tests.Services;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Localization;

public sealed class LocalizationTablesTests
{
    private static LocaleTables Tables(string locale, params (string Key, string Text)[] entries) =>
        new(locale, [new StringTable("UI", locale, entries.ToDictionary(e => e.Key, e => e.Text))]);

    /// <summary>
    /// The order of the tables matters: en comes first, so it is chosen when neither the setting
    /// nor the system culture has a table.
    /// </summary>
    private static LocalizationTables Sample(string? configured = "en", string system = "fr-FR") => new(
        [
            Tables("en", ("title", "Sample Game"), ("only_en", "english")),
            Tables("zh", ("title", "示例游戏"), ("greeting", "你好，{name}！")),
            Tables("zh-Hans", ("title", "示例游戏（简体）")),
        ],
        configured,
        CultureInfo.GetCultureInfo(system));

    /// <summary>
    /// zh-CN has the parents zh-Hans and then zh, so its title comes from zh-Hans, but greeting,
    /// missing there, comes from zh. zh-TW goes through zh-Hant, which has no table, to zh. English
    /// is on neither path, so only_en gives null and not the English text.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", "title", "示例游戏（简体）")]
    [InlineData("zh-CN", "greeting", "你好，{name}！")]
    [InlineData("zh", "title", "示例游戏")]
    [InlineData("zh-TW", "title", "示例游戏")]
    [InlineData("en-GB", "title", "Sample Game")]
    [InlineData("zh-CN", "only_en", null)]
    [InlineData("zh-CN", "missing", null)]
    public void Entries_fall_back_through_parent_cultures_to_the_root(string locale, string entry, string? expected)
    {
        var tables = Sample();

        Assert.True(tables.SetSelectedLocale(locale));
        // The selected locale keeps the requested name, such as zh-CN, even where only a parent
        // has a table.
        Assert.Equal(locale, tables.SelectedLocale!.Identifier);
        Assert.Equal(expected, tables.GetEntry("UI", entry));
        Assert.Null(tables.GetEntry("Other", "title"));
    }

    /// <summary>
    /// A setting that is absent, is not a culture or has no table is passed over for the system
    /// culture. With de and fr-FR neither can be served, so the first table, en, is used.
    /// </summary>
    [Theory]
    [InlineData("zh", "en-US", "zh")]
    [InlineData("zh-CN", "en-US", "zh-CN")]
    [InlineData(null, "en-US", "en-US")]
    [InlineData("not a culture", "zh-Hans-CN", "zh-Hans-CN")]
    [InlineData("de", "fr-FR", "en")]
    [InlineData(null, "de-DE", "en")]
    public void The_selected_locale_comes_from_the_setting_else_the_system_else_the_first_available(string? configured, string system, string expected)
    {
        Assert.Equal(expected, Sample(configured, system).SelectedLocale!.Identifier);
    }

    [Fact]
    public void No_tables_means_no_locale()
    {
        var tables = new LocalizationTables([], "en", CultureInfo.GetCultureInfo("en-US"));

        Assert.Empty(tables.AvailableLocales);
        Assert.Null(tables.SelectedLocale);
        Assert.Null(tables.GetEntry("UI", "title"));
    }

    [Fact]
    public void Changing_the_locale_raises_the_event_once_and_a_throwing_listener_does_not_stop_the_others()
    {
        var tables = Sample();
        var seen = new List<string?>();
        // Subscribed first, so the second listener is reached only if this exception is caught.
        tables.SelectedLocaleChanged += _ => throw new InvalidOperationException("listener failed");
        tables.SelectedLocaleChanged += l => seen.Add(l?.Identifier);
        using var console = new ConsoleCapture();

        // The repeated call returns true but raises no event. de has no table and ?? is not a
        // culture, so both return false and leave the selection alone. Two real changes remain,
        // hence two entries and two reported exceptions.
        Assert.True(tables.SetSelectedLocale("zh-CN"));
        Assert.True(tables.SetSelectedLocale("zh-CN"));
        Assert.False(tables.SetSelectedLocale("de"));
        Assert.False(tables.SetSelectedLocale("??"));
        Assert.True(tables.SetSelectedLocale("en"));

        Assert.Equal(["zh-CN", "en"], seen);
        Assert.Equal(2, console.Of(ConsoleMessageKind.Exception).Count());
        Assert.Equal(new CultureInfo("en"), tables.SelectedLocale!.Culture);
    }

    [Fact]
    public async Task The_tables_load_from_the_content_catalogue()
    {
        using var cache = new TempFolder();
        // The en file names its own locale, the zh file names none and is still listed as zh, and
        // the file added as fr claims to be de. Only that mismatch is reported, and its table is
        // left out.
        using var content = new ContentFolder()
            .Add("en", LocaleTables.TypeName, "locale/en.json", """{"locale": "en", "tables": {"UI": {"title": "Sample Game"}}}""", [LocalizationTables.TableLabel])
            .Add("zh", LocaleTables.TypeName, "locale/zh.json", """{"tables": {"UI": {"title": "示例游戏"}}}""", [LocalizationTables.TableLabel])
            .Add("fr", LocaleTables.TypeName, "locale/fr.json", """{"locale": "de", "tables": {}}""", [LocalizationTables.TableLabel])
            .WriteCatalogue();
        var assets = new AssetSystem(content.Path, new AssetTypeRegistry(), cache.Path);
        var failures = new List<Exception>();
        assets.ExceptionHandler = (_, e) => failures.Add(e);

        var tables = await LocalizationTables.LoadAsync(assets, "zh-CN");

        Assert.Contains("say they are for locale \"de\"", Assert.Single(failures).Message);
        Assert.Equal(["en", "zh"], tables.AvailableLocales.Select(l => l.Identifier));
        Assert.Equal("示例游戏", tables.GetEntry("UI", "title"));
        // The tables stay usable after loading although no asset remains loaded.
        Assert.Equal(0, assets.LoadedAssetCount);
    }
}
