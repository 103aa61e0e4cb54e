using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>How a sprite is drawn: a main texture that replaces the sprite's own, and named values.</summary>
public sealed class Material : ISceneAsset
{
    public Material(string name) => Name = name;

    /// <summary>A copy of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    public string Name { get; set; }

    /// <summary>The shader the material names; kept for content, the renderer draws every sprite the same way.</summary>
    public string Shader { get; set; } = string.Empty;

    public Texture? MainTexture { get; set; }

    public MaterialPropertyBlock Properties { get; } = new();

    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        MainTexture = source.MainTexture;
        Properties.CopyFrom(source.Properties);
    }

    public override string ToString() => Name;
}
