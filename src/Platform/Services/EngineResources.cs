using System.Text;
using System.Text.RegularExpressions;
using Tomlyn;

namespace Vantor.Corvale.Platform;

/// <summary>
/// Files shipped in the resources folder next to the application, read by path before the asset system
/// exists: text, bytes, and settings objects read from TOML. A path may leave out its file extension
/// ("Settings/LogSystem" finds "Settings/LogSystem.toml").
/// </summary>
public static partial class EngineResources
{
    public const string FolderName = "Resources";

    private static readonly string[] extensions = [".toml", ".txt", ".json", ".bytes"];
    private static string? root;

    /// <summary>The resources folder; "Resources" beside the application unless set.</summary>
    public static string Root
    {
        get => root ??= Path.Combine(AppContext.BaseDirectory, FolderName);
        set => root = value;
    }

    public static string? LoadText(string path)
    {
        var bytes = LoadBytes(path);
        return bytes is null ? null : Decode(bytes);
    }

    public static byte[]? LoadBytes(string path)
    {
        var file = Find(path);
        if (file is null)
        {
            return null;
        }

        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogError("Resource \"" + path + "\" could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The settings object read from the TOML resource at <paramref name="path"/> (keys are the C# property names);
    /// null when the resource is missing or malformed, the latter reported on the console.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        var text = LoadText(path);
        if (text is null)
        {
            return null;
        }

        try
        {
            return TomlSerializer.Deserialize<T>(text, new TomlSerializerOptions { SourceName = path });
        }
        catch (Exception e) when (e is TomlException or FormatException or InvalidOperationException or NotSupportedException or System.Text.Json.JsonException)
        {
            // Parser messages quote the offending text, which may be a secret of the settings: keep only positions and reasons.
            EngineConsole.LogError("Resource \"" + path + "\" is not a valid " + typeof(T).Name + ": " + QuotedText().Replace(e.Message, "`...`"));
            return null;
        }
    }

    private static string? Find(string path)
    {
        if (!SafeRelativePath.TryResolve(Root, path, out var full, out var reason))
        {
            EngineConsole.LogWarning("Resource path \"" + path + "\" refused: " + reason);
            return null;
        }

        if (File.Exists(full))
        {
            return full;
        }

        foreach (var extension in extensions)
        {
            if (File.Exists(full + extension))
            {
                return full + extension;
            }
        }

        return null;
    }

    [GeneratedRegex("`[^`]*`")]
    private static partial Regex QuotedText();

    private static string Decode(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }
}
