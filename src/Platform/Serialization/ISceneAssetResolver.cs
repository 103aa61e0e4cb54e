namespace Vantor.Corvale.Platform.Serialization;

/// <summary>How scene files reach assets: <c>{"asset": key, "type": name}</c>. Main thread.</summary>
public interface ISceneAssetResolver
{
    /// <summary>The asset of the key, of <paramref name="type"/> or a subclass; null when there is none.</summary>
    ISceneAsset? Load(string key, Type type);

    /// <summary>The key a loaded asset is known by, for saving.</summary>
    bool TryGetKey(ISceneAsset asset, out string key);
}
