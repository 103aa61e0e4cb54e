using Vantor.Corvale.Platform.Events;

namespace Vantor.Corvale.Platform.Localization;

/// <summary>
/// One entry of a string table with its named variables: produces the entry's text for the selected locale
/// with the variables filled in, and tells <see cref="StringChanged"/> listeners on every refresh and locale change.
/// </summary>
public sealed class LocalizedString
{
    private readonly LocalizationTables tables;
    private readonly Dictionary<string, IVariable> variables = new(StringComparer.Ordinal);
    private Action<string>? stringChanged;
    private string entryKey;

    public LocalizedString(LocalizationTables tables, string table, string entryKey)
    {
        this.tables = tables;
        Table = table;
        this.entryKey = entryKey;
    }

    /// <summary>
    /// Raised with the produced text on <see cref="RefreshString"/>, on an entry-key change and when the locale
    /// changes; while it has listeners the string follows the tables' locale.
    /// </summary>
    public event Action<string>? StringChanged
    {
        add
        {
            if (stringChanged is null && value is not null)
            {
                tables.SelectedLocaleChanged += OnLocaleChanged;
            }

            stringChanged += value;
        }

        remove
        {
            stringChanged -= value;
            if (stringChanged is null)
            {
                tables.SelectedLocaleChanged -= OnLocaleChanged;
            }
        }
    }

    public string Table { get; }

    /// <summary>The entry shown; setting it refreshes the string.</summary>
    public string EntryKey
    {
        get => entryKey;
        set
        {
            entryKey = value;
            RefreshString();
        }
    }

    public int Count => variables.Count;

    public IVariable this[string name]
    {
        get => variables[name];
        set => variables[name] = value;
    }

    public bool TryGetValue(string name, out IVariable variable) => variables.TryGetValue(name, out variable!);

    public bool ContainsKey(string name) => variables.ContainsKey(name);

    public void Add(string name, IVariable variable) => variables.Add(name, variable);

    public bool Remove(string name) => variables.Remove(name);

    /// <summary>The entry's text with the variables filled in; the entry key itself when no table has the entry.</summary>
    public string GetLocalizedString()
    {
        var pattern = tables.GetEntry(Table, entryKey);
        if (pattern is null)
        {
            return entryKey;
        }

        var culture = tables.SelectedLocale?.Culture ?? System.Globalization.CultureInfo.InvariantCulture;
        return TextFormatter.Format(pattern, name => variables.GetValueOrDefault(name), culture);
    }

    /// <summary>Produces the text again and hands it to the listeners.</summary>
    public void RefreshString() => Listeners.Raise(stringChanged, GetLocalizedString());

    private void OnLocaleChanged(Locale? locale) => RefreshString();
}
