using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

/// <summary>
/// Keeps the assets of class <typeparamref name="T"/> under <see cref="AssetNames"/> (union) in memory exactly
/// while the component is enabled: loaded without blocking when enabled, given back when disabled. A load that
/// finishes after the component was disabled, or re-enabled since, gives its result back at once.
/// Made concrete per asset class: <see cref="PreloadSprites"/>.
/// </summary>
public abstract class PreloadAssets<T> : Component
    where T : class
{
    public string[] AssetNames = [];

    private IReadOnlyList<T>? loadedAssets;

    // Each enable starts a load of its own; only the load of the current enable may keep its result.
    private int load;

    /// <summary>The assets held now; none while loading or disabled.</summary>
    public IReadOnlyList<T>? LoadedAssets => loadedAssets;

    protected override void OnEnabled() => LoadAsync(++load).Forget();

    protected override void OnDisabled()
    {
        load++;
        if (loadedAssets is { Count: > 0 })
        {
            ContentAssets.Release(loadedAssets);
        }

        loadedAssets = null;
    }

    private async Task LoadAsync(int thisLoad)
    {
        var assets = await ContentAssets.LoadAssetsAsync<T>(AssetNames ?? []);
        if (thisLoad != load)
        {
            ContentAssets.Release(assets);
            return;
        }

        loadedAssets = assets;
    }
}
