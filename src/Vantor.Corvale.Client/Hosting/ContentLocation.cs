using Vantor.Corvale.Platform.Assets;

namespace Vantor.Corvale.Client;

/// <summary>Finds the content folder: as given when absolute, else in the working folder, beside the program, or above either.</summary>
internal static class ContentLocation
{
    public static string? Find(string folder)
    {
        if (Path.IsPathRooted(folder))
        {
            return HasCatalogue(folder) ? Path.GetFullPath(folder) : null;
        }

        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = Path.GetFullPath(start); dir is not null; dir = Path.GetDirectoryName(dir))
            {
                var candidate = Path.Combine(dir, folder);
                if (HasCatalogue(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    private static bool HasCatalogue(string folder) => File.Exists(Path.Combine(folder, ContentCatalogue.FileName));
}
