using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>A binding component as its subscriptions and the binding contexts see it.</summary>
public interface IDBaseDataBinding
{
    // The name scripts use.
    SceneObject gameObject { get; }

    bool IsBinding { get; }

    /// <summary>Enabled, with its object active in the hierarchy.</summary>
    bool IsActiveAndEnabled { get; }

    /// <summary>Some path text of the binding starts with "!", so it may resolve through contexts further up.</summary>
    bool UsesBangPath { get; }

    /// <summary>The nearest component of kind <typeparamref name="TC"/> on the binding's object or above, active objects only.</summary>
    TC? FindNearestComponent<TC>()
        where TC : class;

    void OnSubscribeChanged(IDBaseSubscriber subscriber);

    void StartBinding();

    void StopBinding();
}
