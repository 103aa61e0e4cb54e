using Vantor.Corvale.Common;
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

    /// <summary>The first transform of kind <typeparamref name="TT"/> on the target object or below it.</summary>
    public TT? GetTargetTransform<TT>()
        where TT : Transform => targetGO is { IsDestroyed: false } go ? FindTransform<TT>(go) : null;

    /// <summary>The transform, or none after an error in the log naming what was looked for: the value is then dropped.</summary>
    protected TT? TransformOrError<TT>(string what)
        where TT : Transform
    {
        var transform = GetTargetTransform<TT>();
        if (transform is null)
            Log.Error("{0} on {1} finds no {2}; the value is dropped", GetType().Name, targetGO?.GetFullName() ?? "(no object)", what);
        return transform;
    }

    private static TT? FindTransform<TT>(SceneObject o)
        where TT : Transform
    {
        if (o.Transform is TT t)
        {
            return t;
        }

        foreach (var child in o.Children)
        {
            if (FindTransform<TT>(child) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
