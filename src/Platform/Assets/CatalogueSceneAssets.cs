using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Assets;

/// <summary>
/// Resolves the asset references of scene and template files through the catalogue. Each reference a file
/// makes holds one reference on the asset for as long as the application runs. Main thread.
/// </summary>
public sealed class CatalogueSceneAssets : ISceneAssetResolver
{
    private readonly AssetSystem assets;

    public CatalogueSceneAssets(AssetSystem assets) => this.assets = assets ?? throw new ArgumentNullException(nameof(assets));

    /// <summary>The first asset under the key of <paramref name="type"/> or a subclass (files only name scene-asset types).</summary>
    public ISceneAsset? Load(string key, Type type) => assets.LoadAssetNow(key, type) as ISceneAsset;

    public bool TryGetKey(ISceneAsset asset, out string key) => assets.TryGetKey(asset, out key);
}
