using System.Text;

namespace Vantor.Corvale.Platform;

/// <summary>The random device identifier kept in a file of the data folder.</summary>
internal static class DeviceIdentifier
{
    public const string FileName = "device-id";

    /// <summary>Reads the identifier stored in <paramref name="directory"/>, making and storing a new one when there is none.</summary>
    public static string LoadOrCreate(string directory)
    {
        var path = Path.Combine(directory, FileName);
        var existing = TryRead(path);
        if (existing is not null)
        {
            return existing;
        }

        var created = Guid.NewGuid().ToString("N");
        var bytes = Encoding.ASCII.GetBytes(created);
        try
        {
            if (File.Exists(path))
            {
                EngineConsole.LogWarning("The stored device identifier was unreadable; a new one was made.");
                AtomicFile.WriteAllBytes(path, bytes);
                return created;
            }

            // Two processes starting at once: the first to store its identifier wins and the other adopts it.
            return AtomicFile.TryCreate(path, bytes) ? created : TryRead(path) ?? created;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogWarning("The device identifier could not be stored (" + e.Message + "); it holds for this run only.");
            return created;
        }
    }

    private static string? TryRead(string path)
    {
        try
        {
            var text = File.ReadAllText(path, Encoding.ASCII).Trim();
            return IsValid(text) ? text : null;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable (a folder of that name, no permission): treated as damaged, so a new identifier is made.
            return null;
        }
    }

    private static bool IsValid(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);
}
