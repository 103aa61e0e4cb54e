using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Sprites;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>
/// Shows a sprite loaded by asset key on a component, one loaded sprite at a time. A blank key brings back the
/// sprite the component had at first. Loads resume on a later frame, never inside the DBase publication that
/// sent the key; a result that arrives after the key moved on is given back at once.
/// </summary>
public abstract class AssetSpriteTarget<C> : CommonBindingTarget<C>, IBindingTarget<string>
    where C : Component
{
    public string[] AssetLabels;

    protected Sprite? defaultSprite;

    protected Sprite? lastSprite;

    protected string? lastValue;

    protected AssetSpriteTarget(string label) => AssetLabels = [label];

    public override void Initialize()
    {
        if (MyComponent is { } c)
        {
            defaultSprite = GetSprite(c);
            lastSprite = null;
            lastValue = null;
        }
    }

    public void UpdateValue(string value)
    {
        if (ComponentOrError() is not { } c || value == lastValue)
        {
            return;
        }

        lastValue = value;
        if (string.IsNullOrWhiteSpace(value))
        {
            CleanUp(c);
            return;
        }

        LoadAsync(value).Forget();
    }

    public override void OnDestroy()
    {
        if (MyComponent is { } c)
        {
            CleanUp(c);
        }

        lastValue = null;
        base.OnDestroy();
    }

    protected abstract Sprite? GetSprite(C component);

    protected abstract void SetSprite(C component, Sprite? sprite);

    private async Task LoadAsync(string key)
    {
        await EngineAsync.NextFrame();
        var sprite = await ContentAssets.LoadAssetAsync<Sprite>(key, AssetLabels);
        if (lastValue != key || MyComponent is not { } c)
        {
            ContentAssets.Release(sprite);
            return;
        }

        ContentAssets.Release(lastSprite);
        SetSprite(c, sprite);
        lastSprite = sprite;
    }

    private void CleanUp(C c)
    {
        ContentAssets.Release(lastSprite);
        lastSprite = null;
        lastValue = null;
        SetSprite(c, defaultSprite);
    }
}
