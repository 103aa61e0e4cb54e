using System.Text;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Assets;

/// <summary>
/// The built-in asset type of scene-object templates (catalogue type "SceneTemplate"): a template file read
/// into a detached, inert object that instantiation clones.
/// </summary>
public static class SceneTemplates
{
    public const string TypeName = "SceneTemplate";

    /// <summary>
    /// The loader. Reads against <see cref="SceneLoadContext.Default"/> at load time, so the file sees the
    /// application's allow-list and its asset references resolve through the catalogue.
    /// </summary>
    internal static SceneObject Load(AssetData data)
    {
        var text = Encoding.UTF8.GetString(data.Bytes);
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            text = text[1..];
        }

        return SceneFile.ParseTemplate(text, data.Key, SceneLoadContext.Default);
    }
}
