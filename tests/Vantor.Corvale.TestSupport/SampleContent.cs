/*
 * Walks up from the test binaries' folder to the nearest ancestor with a content/catalogue.json,
 * and throws when the root is passed without one.
 */
namespace Vantor.Corvale.TestSupport;

/// <summary>The repository's sample content folder, found above the test binaries.</summary>
public static class SampleContent
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // Tests for the catalogue, so a content folder lacking it is passed over.
            if (File.Exists(Path.Combine(dir.FullName, "content", "catalogue.json")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
