using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Sprites;

/// <summary>Scene-file assets (sprites, fonts) from the content catalogue, loaded at once on the main thread.</summary>
public sealed class CatalogueAssetResolver(AssetSystem assets) : ISceneAssetResolver
{
    public ISceneAsset? Load(string key, Type type) => assets.LoadAssetNow(key, type) as ISceneAsset;

    public bool TryGetKey(ISceneAsset asset, out string key) => assets.TryGetKey(asset, out key);
}
