/*
 * Finds, starts and polls one kind of component for a tip, keeping no state itself: the caller
 * holds both lists, which must come from NewBehaviourList because the casts here throw on another
 * list type.
 */
using System.Collections;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

/// <summary>The list handling shared by the tip behaviour managers; a kind says how one component starts and whether it runs.</summary>
public abstract class TipRunBehaviourManager<T> : ITipRunBehaviourManager
    where T : Component
{
    public bool HasRunBehaviour(TipRuntimeInfo info) => info.SceneObject.FindInSelfOrDescendants<T>(includeInactive: true) is not null;

    public IList NewBehaviourList() => new List<T>();

    public void GetAllRunBehaviours(TipRuntimeInfo info, IList list)
    {
        var all = (List<T>)list;
        all.Clear();
        info.SceneObject.CollectInSubtree(all, includeInactive: true);
    }

    public bool IsBehaviourRunning(TipRuntimeInfo info, IList runnings)
    {
        foreach (var c in (List<T>)runnings)
        {
            // A component destroyed mid-run counts as finished, so it cannot hold the tip open.
            if (!c.IsDestroyed && IsRunning(c))
            {
                return true;
            }
        }

        return false;
    }

    public void UpdateTipRunBehaviours(TipRuntimeInfo info, IList runnings, IList allBehaviours)
    {
        var started = (List<T>)runnings;
        foreach (var c in (List<T>)allBehaviours)
        {
            // A finished component stays in the started list, so repeated calls do not restart it;
            // one enabled later is started by the next call.
            if (c.IsActiveAndEnabled && !started.Contains(c))
            {
                Start(c);
                started.Add(c);
            }
        }
    }

    protected abstract void Start(T component);

    protected abstract bool IsRunning(T component);
}
