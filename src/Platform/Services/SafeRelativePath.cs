namespace Vantor.Corvale.Platform;

/// <summary>
/// Checks paths that come from data (catalogues, remote content, resource names) before they touch the
/// file system: only plain relative paths with '/' separators that stay inside their root are accepted.
/// </summary>
public static class SafeRelativePath
{
    /// <summary>Null when <paramref name="relative"/> is acceptable, else the reason it is not.</summary>
    public static string? Check(string? relative)
    {
        if (string.IsNullOrEmpty(relative))
        {
            return "the path is empty";
        }

        if (relative.Length > 1024)
        {
            return "the path is too long";
        }

        foreach (var c in relative)
        {
            if (char.IsControl(c) || c is '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|')
            {
                return "the path contains the character U+" + ((int)c).ToString("X4");
            }
        }

        if (relative[0] == '/' || Path.IsPathRooted(relative))
        {
            return "the path is not relative";
        }

        foreach (var segment in relative.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return "the path has an empty, '.' or '..' segment";
            }
        }

        return null;
    }

    /// <summary>
    /// Resolves <paramref name="relative"/> under <paramref name="root"/>; false (with the reason) when the path is
    /// not acceptable or would leave the root.
    /// </summary>
    public static bool TryResolve(string root, string? relative, out string fullPath, out string? reason)
    {
        fullPath = string.Empty;
        reason = Check(relative);
        if (reason is not null)
        {
            return false;
        }

        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var candidate = Path.GetFullPath(Path.Combine(fullRoot, relative!));
        if (!candidate.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            reason = "the path leaves its root";
            return false;
        }

        fullPath = candidate;
        return true;
    }
}
