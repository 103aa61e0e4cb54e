using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>
/// A binding that follows DBase paths: one subscription per path text, subscribed while the component is
/// enabled and kept for reuse while it is disabled.
/// </summary>
public abstract class DBaseDataBindingTo<T> : DataBindingTarget<T>, IDBaseDataBinding, IAfterLoad
{
    public DBasePathDatum PathDatum;

    protected IDBaseSubscriber?[] subscribers = [];

    protected bool isBinding;

    // The name scripts use.
    public SceneObject gameObject => SceneObject;

    public bool IsBinding => isBinding;

    public virtual bool HasDefaultValue => false;

    public bool UsesBangPath
    {
        get
        {
            foreach (var data in PathDatum.Datum ?? [])
            {
                if (data.IsBangPath)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public TC? FindNearestComponent<TC>()
        where TC : class => SceneObject.FindInSelfOrAncestors<TC>();

    public virtual void StopBinding()
    {
        isBinding = false;
        foreach (var s in subscribers)
        {
            s?.Unsubscribe();
        }
    }

    public virtual void StartBinding()
    {
        foreach (var s in subscribers)
        {
            s?.TrySubscribe(ref isBinding);
        }
    }

    public virtual void OnBeforeSerialize()
    {
    }

    /// <summary>One subscriber slot per path text (one when none is configured); texts from files are split here.</summary>
    public virtual void OnAfterDeserialize()
    {
        var datum = PathDatum.Datum ?? [];
        for (var i = 0; i < datum.Length; i++)
        {
            datum[i].EnsureSplit();
        }

        var slots = Math.Max(1, datum.Length);
        if (subscribers.Length != slots)
        {
            subscribers = new IDBaseSubscriber?[slots];
        }
    }

    public virtual void OnSubscribeChanged(IDBaseSubscriber subscriber)
    {
    }

    void IAfterLoad.OnAfterLoad() => OnAfterDeserialize();

    public override void OnDestroy()
    {
        base.OnDestroy();
        for (var i = 0; i < subscribers.Length; i++)
        {
            subscribers[i]?.Retain();
            subscribers[i] = null;
        }

        subscribers = [];
    }

    /// <summary>The path data to build from: at least one, the context node itself when none is configured.</summary>
    protected DBasePathData[] PathData()
    {
        if (PathDatum.Datum is not { Length: > 0 })
        {
            PathDatum.Datum = [DBasePathData.ContextNode];
        }

        OnAfterDeserialize();
        return PathDatum.Datum;
    }

    protected override void OnEnabled() => StartBinding();

    protected override void OnDisabled() => StopBinding();
}
