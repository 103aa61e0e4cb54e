namespace Vantor.Corvale.TestSupport;

/// <summary>Files of the repository, found from the test's output folder upwards.</summary>
public static class RepositoryPath
{
    /// <summary>The full path of <paramref name="relative"/> (a file or folder) in the nearest folder above the tests that holds it.</summary>
    public static string Find(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate) || Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException(relative + " not found above " + AppContext.BaseDirectory);
    }
}
