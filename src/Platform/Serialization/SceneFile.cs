using System.Text.Json;
using System.Text.Json.Nodes;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Serialization;

/// <summary>
/// Scene and template files (JSON). A template file holds one "root" object, a scene file a list of "roots".
/// Reading builds detached objects: a template stays outside any scene (inert) until cloned; scenes are put
/// into play by <see cref="SceneManager"/>.
/// </summary>
public static class SceneFile
{
    internal static readonly JsonDocumentOptions ReadOptions = new()
    {
        MaxDepth = 512,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    /// <summary>Reads a template file; the root comes back detached, with its after-load callbacks run and no other hook.</summary>
    public static SceneObject LoadTemplate(string path, SceneLoadContext? context = null) =>
        SingleRoot(Read(ReadText(path), path, path, FileNamingOf(context)), path);

    public static SceneObject ParseTemplate(string json, string fileName, SceneLoadContext? context = null) =>
        SingleRoot(Read(json, fileName, null, FileNamingOf(context)), fileName);

    /// <summary>Saves a subtree as a template file's text. References out of the subtree cannot be saved.</summary>
    public static string SaveTemplate(SceneObject root, SceneLoadContext? context = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        return new SceneWriter(FileNamingOf(context)).Write([root], null, asTemplate: true).ToJsonString(WriteOptions);
    }

    /// <summary>Saves a scene's roots as a scene file's text.</summary>
    public static string SaveScene(GameScene scene, SceneLoadContext? context = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var roots = scene.Roots.Where(r => !r.IsDestroyed).ToArray();
        return new SceneWriter(FileNamingOf(context)).Write(roots, scene.Name, asTemplate: false).ToJsonString(WriteOptions);
    }

    internal static SceneFileContent ReadScene(string path, SceneLoadContext context) => Read(ReadText(path), path, path, new FileNaming(context));

    internal static SceneFileContent ParseScene(string json, string fileName, SceneLoadContext context) => Read(json, fileName, null, new FileNaming(context));

    internal static SceneFileContent Read(string json, string fileName, string? path, SceneNaming naming)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException e)
        {
            throw new SceneLoadException(fileName, string.Empty, string.Empty, "not valid JSON: " + e.Message, e);
        }

        using (document)
        {
            return new SceneReader(fileName, naming).Read(document.RootElement, path);
        }
    }

    private static FileNaming FileNamingOf(SceneLoadContext? context) => new(context ?? SceneLoadContext.Default);

    private static string ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException(path, string.Empty, string.Empty, "cannot be read: " + e.Message, e);
        }
    }

    private static SceneObject SingleRoot(SceneFileContent content, string fileName) =>
        content.Roots.Count == 1 ? content.Roots[0] : throw new SceneLoadException(fileName, string.Empty, "roots", "a template holds exactly one root object");
}
