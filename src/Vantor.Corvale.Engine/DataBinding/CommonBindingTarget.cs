using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>A holder that is itself the target: each target class implements <see cref="IBindingTarget{T}"/> for the values it accepts.</summary>
public class CommonBindingTarget : IBindingTargetData
{
    public SceneObject? targetGO;

    public virtual void Initialize()
    {
    }

    public virtual void OnDestroy()
    {
    }

    public void UpdateValue<T>(T value) => ((IBindingTarget<T>)this).UpdateValue(value);

    /// <summary>The first component of kind <typeparamref name="C"/> on the target object or below it.</summary>
    public C? GetTargetComponent<C>()
        where C : class => targetGO is { IsDestroyed: false } go ? go.FindInSelfOrDescendants<C>(includeInactive: true) : null;
}
