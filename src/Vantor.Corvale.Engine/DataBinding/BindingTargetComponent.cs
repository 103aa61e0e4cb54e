using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>A holder that hands values to a component that is itself a binding target.</summary>
public struct BindingTargetComponent : IBindingTargetData
{
    public Component? Component;

    /// <summary>Where the component sits; for the editor only.</summary>
    // The name files use.
    public SceneObject? gameObject;

    public readonly void UpdateValue<T>(T value)
    {
        if (Component is null || Component.IsDestroyed)
        {
            Log.Error("Binding target component is missing; the value is dropped");
            return;
        }

        ((IBindingTarget<T>)Component).UpdateValue(value);
    }

    public readonly void Initialize()
    {
    }

    public readonly void OnDestroy()
    {
    }
}
