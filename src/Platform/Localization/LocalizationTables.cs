using System.Globalization;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Events;

namespace Vantor.Corvale.Platform.Localization;

/// <summary>
/// The locales the content offers, the selected locale, and the string tables of every locale. The selected
/// locale comes from a setting, else the system's UI culture, else the first locale the content offers;
/// scripts may change it at run time. Entry lookups fall back through parent cultures ("zh-CN" → "zh").
/// </summary>
public sealed class LocalizationTables
{
    /// <summary>The label of the string-table assets in the content.</summary>
    public const string TableLabel = "string_tables";

    private readonly Dictionary<string, LocaleTables> byLocale = new(StringComparer.OrdinalIgnoreCase);
    private Locale? selected;

    /// <param name="tables">The string tables of each locale, in the content's order.</param>
    /// <param name="configuredLocale">The locale from the settings, if any.</param>
    /// <param name="systemCulture">The system's UI culture; <see cref="CultureInfo.CurrentUICulture"/> when null.</param>
    public LocalizationTables(IEnumerable<LocaleTables> tables, string? configuredLocale = null, CultureInfo? systemCulture = null)
    {
        var available = new List<Locale>();
        foreach (var localeTables in tables)
        {
            var locale = Locale.TryCreate(localeTables.LocaleIdentifier);
            if (locale is null)
            {
                EngineConsole.LogWarning("String tables for unknown locale \"" + localeTables.LocaleIdentifier + "\" ignored.");
                continue;
            }

            if (byLocale.TryAdd(locale.Identifier, localeTables))
            {
                available.Add(locale);
            }
        }

        AvailableLocales = available;
        selected = Pick(Locale.TryCreate(configuredLocale)) ?? Pick(Locale.FromCulture(systemCulture ?? CultureInfo.CurrentUICulture)) ?? available.FirstOrDefault();
    }

    /// <summary>Raised on the thread that changed the selection, after the change.</summary>
    public event Action<Locale?>? SelectedLocaleChanged;

    /// <summary>The application's tables, set up at start.</summary>
    public static LocalizationTables? Current { get; set; }

    public IReadOnlyList<Locale> AvailableLocales { get; }

    public Locale? SelectedLocale => selected;

    /// <summary>Loads the "StringTables" assets of the content (label "string_tables"); a broken one is reported and skipped.</summary>
    public static async Task<LocalizationTables> LoadAsync(AssetSystem assets, string? configuredLocale = null, CultureInfo? systemCulture = null)
    {
        var loaded = new List<LocaleTables>();
        foreach (var location in await assets.LoadResourceLocationsAsync(TableLabel, typeof(LocaleTables)) ?? [])
        {
            var tables = await assets.LoadAssetAsync<LocaleTables>(location);
            if (tables is not null)
            {
                loaded.Add(tables);

                // The tables are kept by this object; the asset itself is not needed any more.
                assets.Release(tables);
            }
        }

        return new LocalizationTables(loaded, configuredLocale, systemCulture);
    }

    /// <summary>
    /// Selects the locale named <paramref name="identifier"/>: any culture the content has tables for, itself or
    /// through a parent. False (and nothing changes) for an unknown culture or one without tables.
    /// </summary>
    public bool SetSelectedLocale(string identifier)
    {
        var locale = Pick(Locale.TryCreate(identifier));
        if (locale is null)
        {
            EngineConsole.LogWarning("Locale \"" + identifier + "\" is not available.");
            return false;
        }

        if (locale.Equals(selected))
        {
            return true;
        }

        selected = locale;
        Listeners.Raise(SelectedLocaleChanged, locale);
        return true;
    }

    /// <summary>The text of <paramref name="entryKey"/> in <paramref name="table"/> for the selected locale, falling back through parent cultures.</summary>
    public string? GetEntry(string table, string entryKey) => selected is null ? null : GetEntry(table, entryKey, selected);

    public string? GetEntry(string table, string entryKey, Locale locale)
    {
        foreach (var culture in locale.FallbackChain())
        {
            var text = byLocale.GetValueOrDefault(culture.Name)?.GetTable(table)?.GetEntry(entryKey);
            if (text is not null)
            {
                return text;
            }
        }

        return null;
    }

    /// <summary>The locale itself when it or a parent culture has tables; null otherwise.</summary>
    private Locale? Pick(Locale? locale)
    {
        if (locale is null)
        {
            return null;
        }

        return locale.FallbackChain().Any(c => byLocale.ContainsKey(c.Name)) ? locale : null;
    }
}
