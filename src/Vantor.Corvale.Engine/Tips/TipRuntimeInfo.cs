using System.Collections;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

/// <summary>
/// The runtime of one tip instance: binds it to "Tip"/&lt;id&gt;, starts its animations and, in the late phase
/// after every other component, recycles it once none of them runs any more. Main thread.
/// </summary>
[ExecutionOrder(10000)]
public sealed class TipRuntimeInfo : Component
{
    public const string TipRoot = "Tip";

    /// <summary>The kinds of animated components that keep tips running; instances take the kinds registered before they were created.</summary>
    public static readonly List<ITipRunBehaviourManager> AllTipRunBehaviourManagers = [AnimatorTipRunBehaviourManager.Instance];

    private readonly Dictionary<ITipRunBehaviourManager, IList> allTipBehaviours = [];
    private readonly Dictionary<ITipRunBehaviourManager, IList> allTipRunnings = [];
    private readonly object?[] rootArgs = [TipRoot, null];

    public TipAgent? Agent { get; set; }

    /// <summary>The tip id while it runs; null in the pool and while waiting in a queue.</summary>
    public string? tipID { get; private set; }

    /// <summary>Adds a kind; a kind already there is not added twice.</summary>
    public static void RegisterTipBehaviour(ITipRunBehaviourManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (!AllTipRunBehaviourManagers.Contains(manager))
        {
            AllTipRunBehaviourManagers.Add(manager);
        }
    }

    public void Run(string id)
    {
        tipID = id;
        rootArgs[1] = id;
        SceneObject.GetOrAddComponent<BindingContext>().SetAsRoot(rootArgs);
        SceneObject.MoveToLast();
        SceneObject.SetActive(true);
        UpdateTipRunBehaviours();
    }

    /// <summary>Forgets the started components and hands the instance back to its agent's pool.</summary>
    public void Stop()
    {
        foreach (var list in allTipRunnings.Values)
        {
            list.Clear();
        }

        foreach (var list in allTipBehaviours.Values)
        {
            list.Clear();
        }

        // Cleared first: the recycle deactivates the instance, and its disable must not stop it again.
        tipID = null;
        Agent?.Recycle(this);
    }

    public void UpdateTipRunBehaviours()
    {
        foreach (var (manager, all) in allTipBehaviours)
        {
            manager.GetAllRunBehaviours(this, all);
            manager.UpdateTipRunBehaviours(this, allTipRunnings[manager], all);
        }
    }

    protected override void OnCreated()
    {
        foreach (var manager in AllTipRunBehaviourManagers)
        {
            if (manager.HasRunBehaviour(this))
            {
                allTipBehaviours[manager] = manager.NewBehaviourList();
                allTipRunnings[manager] = manager.NewBehaviourList();
            }
        }
    }

    protected override void OnEnabled()
    {
        foreach (var (manager, all) in allTipBehaviours)
        {
            manager.GetAllRunBehaviours(this, all);
        }
    }

    protected override void OnLateUpdate()
    {
        if (tipID is null)
        {
            return;
        }

        UpdateTipRunBehaviours();
        foreach (var (manager, runnings) in allTipRunnings)
        {
            if (manager.IsBehaviourRunning(this, runnings))
            {
                return;
            }
        }

        Stop();
    }

    protected override void OnDisabled()
    {
        if (tipID is not null)
        {
            Stop();
        }
    }
}
