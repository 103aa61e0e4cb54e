namespace Vantor.Corvale.Common;

public static class SourceCode
{
    /// <summary>The last component of a path: the text after the last directory separator.</summary>
    public static string __FILE_NAME__(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var cut = fileName.LastIndexOfAny(['/', '\\']);
        return cut < 0 ? fileName : fileName[(cut + 1)..];
    }
}
