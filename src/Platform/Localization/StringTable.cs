/*
 * Holds an ordinal, case-sensitive copy of the entries it is given, so later changes to the
 * caller's dictionary do not show here.
 */
namespace Vantor.Corvale.Platform.Localization;

/// <summary>One named table of localised texts for one locale: entry key → text.</summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> entries;

    public StringTable(string name, string localeIdentifier, IDictionary<string, string> entries)
    {
        Name = name;
        LocaleIdentifier = localeIdentifier;
        this.entries = new Dictionary<string, string>(entries, StringComparer.Ordinal);
    }

    public string Name { get; }

    public string LocaleIdentifier { get; }

    public int Count => entries.Count;

    /// <summary>
    /// Null marks a missing key, so a caller can tell it from an entry.
    /// </summary>
    public string? GetEntry(string key) => entries.TryGetValue(key, out var text) ? text : null;
}
