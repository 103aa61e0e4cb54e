namespace Vantor.Corvale.Platform.Assets;

/// <summary>
/// Checks a content folder before it ships (files exist and stay inside the folder, types are known, no key
/// has two entries of one type) and stamps each entry with its file's size and SHA-256.
/// </summary>
public static class CatalogueValidator
{
    /// <summary>Every problem of the content folder; with <paramref name="requireStamps"/>, missing or stale sizes and hashes too.</summary>
    public static List<string> Validate(string contentRoot, IEnumerable<string> knownTypes, bool requireStamps)
    {
        var problems = new List<string>();
        var catalogue = Read(contentRoot, problems);
        if (catalogue is null)
        {
            return problems;
        }

        var types = new HashSet<string>(knownTypes, StringComparer.Ordinal);
        var seen = new HashSet<(string, string)>();
        for (var i = 0; i < catalogue.Entries.Count; i++)
        {
            var entry = catalogue.Entries[i];
            var where = "entry " + i + " \"" + entry.Key + "\": ";
            var problem = CatalogueRules.CheckEntry(entry, requireHash: false);
            if (problem is not null)
            {
                problems.Add(where + problem);
                continue;
            }

            if (!types.Contains(entry.Type))
            {
                problems.Add(where + "unknown type \"" + entry.Type + "\"");
            }

            if (!seen.Add((entry.Key, entry.Type)))
            {
                problems.Add(where + "a second entry of key \"" + entry.Key + "\" and type \"" + entry.Type + "\"");
            }

            var file = ResolveFile(contentRoot, entry, out problem);
            if (file is null)
            {
                problems.Add(where + problem);
                continue;
            }

            if (requireStamps)
            {
                var bytes = File.ReadAllBytes(file);
                if (entry.Size != bytes.LongLength || entry.Sha256 != ContentCatalogue.Hash(bytes))
                {
                    problems.Add(where + "size or sha256 is missing or out of date; run the content tool without --check");
                }
            }
        }

        return problems;
    }

    /// <summary>Writes each entry's file size and SHA-256 into the catalogue (atomically); the number of entries stamped.</summary>
    public static int Stamp(string contentRoot)
    {
        var problems = new List<string>();
        var catalogue = Read(contentRoot, problems) ?? throw new InvalidDataException(string.Join("; ", problems));
        var stamped = 0;
        foreach (var entry in catalogue.Entries)
        {
            var file = CatalogueRules.CheckEntry(entry, requireHash: false) is null ? ResolveFile(contentRoot, entry, out _) : null;
            if (file is null)
            {
                continue;
            }

            var bytes = File.ReadAllBytes(file);
            entry.Size = bytes.LongLength;
            entry.Sha256 = ContentCatalogue.Hash(bytes);
            stamped++;
        }

        AtomicFile.WriteAllBytes(Path.Combine(contentRoot, ContentCatalogue.FileName), [.. catalogue.ToJson(), (byte)'\n']);
        return stamped;
    }

    private static ContentCatalogue? Read(string contentRoot, List<string> problems)
    {
        var path = Path.Combine(contentRoot, ContentCatalogue.FileName);
        try
        {
            return ContentCatalogue.Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            problems.Add(path + ": " + e.Message);
            return null;
        }
    }

    private static string? ResolveFile(string contentRoot, CatalogueEntry entry, out string? problem)
    {
        if (!SafeRelativePath.TryResolve(contentRoot, entry.File, out var full, out problem))
        {
            return null;
        }

        if (!File.Exists(full))
        {
            problem = "file \"" + entry.File + "\" does not exist";
            return null;
        }

        // A link inside the folder, the file or any folder on its way, must not lead out of it.
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot)) + Path.DirectorySeparatorChar;
        var step = root;
        foreach (var segment in entry.File.Split('/'))
        {
            step = Path.Combine(step, segment);
            var target = File.ResolveLinkTarget(step, returnFinalTarget: true);
            if (target is not null && !Path.GetFullPath(target.FullName).StartsWith(root, StringComparison.Ordinal))
            {
                problem = "file \"" + entry.File + "\" links outside the content folder";
                return null;
            }
        }

        return full;
    }
}
