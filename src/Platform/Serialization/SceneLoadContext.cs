namespace Vantor.Corvale.Platform.Serialization;

/// <summary>What a scene file is read against: the allow-list and the asset resolver.</summary>
public sealed class SceneLoadContext
{
    public SceneLoadContext(SceneTypeRegistry? types = null, ISceneAssetResolver? assets = null)
    {
        Types = types ?? new SceneTypeRegistry();
        Assets = assets;
    }

    /// <summary>The application's context; the engine integration fills its registry and sets its resolver at start-up.</summary>
    public static SceneLoadContext Default { get; set; } = new();

    public SceneTypeRegistry Types { get; }

    public ISceneAssetResolver? Assets { get; set; }
}
