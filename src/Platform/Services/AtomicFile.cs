namespace Vantor.Corvale.Platform;

/// <summary>
/// Replaces a file in one step: the data goes to a temporary file beside it, is flushed to disk and then
/// renamed over the target, so a crash leaves either the old file or the new one, never half of one.
/// </summary>
internal static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var temp = WriteTemp(path, data);
        try
        {
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Writes the file only when it does not exist yet; false when another writer got there first.</summary>
    public static bool TryCreate(string path, ReadOnlySpan<byte> data)
    {
        var temp = WriteTemp(path, data);
        try
        {
            File.Move(temp, path, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            TryDelete(temp);
            return false;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static string WriteTemp(string path, ReadOnlySpan<byte> data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = TempPathFor(path);
        try
        {
            using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(data);
            stream.Flush(flushToDisk: true);
            return temp;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>A unique temporary name in the target's own folder (a rename across volumes is not atomic).</summary>
    public static string TempPathFor(string path) => path + "." + Guid.NewGuid().ToString("N") + ".tmp";

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
