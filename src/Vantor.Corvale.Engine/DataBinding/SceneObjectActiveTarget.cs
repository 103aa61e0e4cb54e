namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Activates or deactivates the target object when its own active flag differs.</summary>
public sealed class SceneObjectActiveTarget : CommonBindingTarget, IBindingTarget<bool>
{
    public void UpdateValue(bool value)
    {
        if (targetGO is { IsDestroyed: false } go && go.IsActiveSelf != value)
        {
            go.SetActive(value);
        }
    }
}
