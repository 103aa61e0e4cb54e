using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>The base of every binding component: a list of target holders that each computed value fans out to.</summary>
public abstract class DataBindingTarget<T> : Component
{
    public IBindingTargetData[] Targets = [];

    protected bool initialized;

    public void EnsureInitialized()
    {
        if (!initialized)
        {
            Initialize();
        }
    }

    public virtual void Initialize()
    {
        initialized = true;
        if (Targets is null)
        {
            // Content that authored the list as nothing: the binding shows nothing instead of failing on every value.
            Log.Warning("DataBinding", "Binding {0} on {1} has no target list and shows nothing", GetType().Name, SceneObject.GetFullName());
            Targets = [];
        }

        foreach (var holder in Targets)
        {
            holder?.Initialize();
        }
    }

    /// <summary>
    /// Hands the value to every holder in order. One holder that fails (a wrong value type, a missing
    /// component) is logged and skipped; its siblings still get the value.
    /// </summary>
    public void UpdateTargetValue(T value)
    {
        EnsureInitialized();
        var targets = Targets;
        for (var i = 0; i < targets.Length; i++)
        {
            var holder = targets[i];
            if (holder is null)
            {
                continue;
            }

            try
            {
                holder.UpdateValue(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Binding {0} on {1}: target {2} ({3}) failed", GetType().Name, SceneObject.GetFullName(), i, holder.GetType().Name);
            }
        }
    }

    public virtual void OnDestroy()
    {
        foreach (var holder in Targets ?? [])
        {
            holder?.OnDestroy();
        }

        initialized = false;
    }

    protected override void OnCreated() => EnsureInitialized();

    protected override void OnDestroyed() => OnDestroy();
}
