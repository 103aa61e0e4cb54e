using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>
/// Shows one instance of the scene template named by the bound asset key under the target object (or at the
/// scene root); a blank key shows none. One instantiation per key is in flight at a time, and it finishes on a
/// later frame, never inside the DBase publication that sent the key.
/// </summary>
public sealed class TemplateInstanceTarget : CommonBindingTarget, IBindingTarget<string>, IAfterLoad
{
    public string[] AssetLabels = ["ui"];

    public string? defaultAsset;

    public bool AsRoot;

    private SceneObject? lastInstance;

    private string? lastValue;

    private List<string> instantiating = [];

    public void UpdateValue(string value)
    {
        CleanUp();
        lastValue = value;
        if (string.IsNullOrWhiteSpace(value) || instantiating.Contains(value))
        {
            return;
        }

        instantiating.Add(value);
        InstantiateAsync(value).Forget();
    }

    public override void OnDestroy() => CleanUp();

    void IAfterLoad.OnAfterLoad() => instantiating = [];

    private async Task InstantiateAsync(string key)
    {
        SceneObject? instance;
        try
        {
            await EngineAsync.NextFrame();
            var parent = AsRoot || targetGO is not { IsDestroyed: false } ? null : targetGO.Transform;
            instance = await ContentAssets.InstantiateAsync(key, defaultAsset, parent, false, AssetLabels);
        }
        finally
        {
            instantiating.Remove(key);
        }

        // A key without a template is reported whether or not it is still wanted.
        if (instance is null)
        {
            EngineConsole.Log("Bad asset address " + key);
        }

        if (lastValue != key)
        {
            if (instance is not null)
            {
                instance.SetActive(false);
                ContentAssets.ReleaseInstance(instance);
            }

            return;
        }

        Release(lastInstance);
        lastInstance = instance;
    }

    private void CleanUp()
    {
        lastValue = null;
        Release(lastInstance);
        lastInstance = null;
    }

    private static void Release(SceneObject? instance)
    {
        if (instance is { IsDestroyed: false })
        {
            instance.SetActive(false);
            ContentAssets.ReleaseInstance(instance);
        }
    }
}
