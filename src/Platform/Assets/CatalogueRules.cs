namespace Vantor.Corvale.Platform.Assets;

/// <summary>The checks every catalogue entry must pass before the asset system uses it.</summary>
public static class CatalogueRules
{
    /// <summary>Null when the entry is usable, else the reason. Remote entries must carry their size and SHA-256.</summary>
    public static string? CheckEntry(CatalogueEntry entry, bool requireHash)
    {
        if (string.IsNullOrEmpty(entry.Key))
        {
            return "the entry has no key";
        }

        if (string.IsNullOrEmpty(entry.Type))
        {
            return "the entry has no type";
        }

        var fileProblem = SafeRelativePath.Check(entry.File);
        if (fileProblem is not null)
        {
            return "file \"" + entry.File + "\": " + fileProblem;
        }

        if (entry.Sha256 is not null && !IsHash(entry.Sha256))
        {
            return "sha256 is not 64 lower-case hexadecimal digits";
        }

        if (entry.Size is < 0)
        {
            return "size is negative";
        }

        if (requireHash && (entry.Sha256 is null || entry.Size is null))
        {
            return "the entry has no size and sha256";
        }

        return null;
    }

    /// <summary>Entries usable at run time, in order; each skipped one (bad, or a second entry of one key and type) is reported.</summary>
    internal static List<CatalogueEntry> UsableEntries(ContentCatalogue catalogue, bool requireHash, string origin)
    {
        var usable = new List<CatalogueEntry>();
        var seen = new HashSet<(string, string)>();
        foreach (var entry in catalogue.Entries)
        {
            var problem = CheckEntry(entry, requireHash);
            if (problem is null && !seen.Add((entry.Key, entry.Type)))
            {
                problem = "a second entry of the same key and type";
            }

            if (problem is not null)
            {
                EngineConsole.LogWarning("Content catalogue " + origin + ": entry \"" + entry.Key + "\" skipped: " + problem);
                continue;
            }

            usable.Add(entry);
        }

        return usable;
    }

    internal static bool IsHash(string text) => text.Length == 64 && text.All(char.IsAsciiHexDigitLower);
}
