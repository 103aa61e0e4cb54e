using Orv.CommonUtils;
using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

/// <summary>
/// Shows announced tip records: every registered agent of the record's category and owner spawns an instance,
/// and the record is held (through the validator given to <see cref="TipManager"/>) while any instance spawned
/// for it lives. Queued instances run one at a time per queue name; the queues are pumped once per frame.
/// Main thread: announcements come from tree publication, the pump from the frame.
/// </summary>
public sealed class TipSceneObjectManager : SingletonComponent<TipSceneObjectManager>
{
    private readonly Dictionary<SceneObject, string> runningTipsId = [];
    private readonly Dictionary<string, List<SceneObject>> runningTips = [];
    private readonly Dictionary<string, List<TipAgent>> tipAgents = [];
    private readonly Dictionary<string, Queue<SceneObject>> queuedTips = [];
    private readonly Action<string, string?, string> showTip;
    private readonly Func<string, bool> validateTip;

    public TipSceneObjectManager()
    {
        showTip = ShowTip;
        validateTip = ValidateTip;
    }

    /// <summary>Makes sure the manager exists, and with it the hooks into the tip records.</summary>
    public void Init()
    {
    }

    public void ShowTip(string category, string? owner, string id)
    {
        if (!tipAgents.TryGetValue(category, out var agents))
        {
            Log.Info("Tip", "无法识别的 category {0}", category);
            return;
        }

        // A spawn can switch agents on or off, which changes the list under the walk.
        var snapshot = ListPool<TipAgent>.Request();
        try
        {
            snapshot.AddRange(agents);
            foreach (var agent in snapshot)
            {
                if (!SameOwner(owner, agent.Owner) || agent.Spawn(id) is not { } instance)
                {
                    continue;
                }

                if (!runningTips.TryGetValue(id, out var instances))
                {
                    runningTips[id] = instances = [];
                }

                instances.Add(instance);
                runningTipsId[instance] = id;
                if (agent.Mode == TipAgent.RunMode.Queued)
                {
                    QueueTip(agent.QueueName, instance);
                }
            }
        }
        finally
        {
            ListPool<TipAgent>.Release(snapshot);
        }
    }

    /// <summary>Whether an instance spawned for <paramref name="id"/> is still registered and alive.</summary>
    public bool ValidateTip(string id)
    {
        if (!runningTips.TryGetValue(id, out var instances))
        {
            return false;
        }

        while (instances.Count > 0 && instances[0].IsDestroyed)
        {
            instances.RemoveAt(0);
        }

        if (instances.Count > 0)
        {
            return true;
        }

        runningTips.Remove(id);
        return false;
    }

    public void Register(TipAgent agent)
    {
        if (!tipAgents.TryGetValue(agent.Category, out var agents))
        {
            tipAgents[agent.Category] = agents = [];
        }

        if (!agents.Contains(agent))
        {
            agents.Add(agent);
        }
    }

    public void Unregister(TipAgent agent)
    {
        if (tipAgents.TryGetValue(agent.Category, out var agents))
        {
            agents.Remove(agent);
        }
    }

    public void QueueTip(string queueName, SceneObject instance)
    {
        if (!queuedTips.TryGetValue(queueName, out var queue))
        {
            queuedTips[queueName] = queue = new Queue<SceneObject>();
        }

        queue.Enqueue(instance);
        if (queue.Count == 1)
        {
            RunQueue(queue);
        }
    }

    /// <summary>Runs the head of the queue unless it is running; heads that are gone or finished are dropped.</summary>
    public void RunQueue(Queue<SceneObject> queue)
    {
        while (queue.TryPeek(out var head))
        {
            if (!head.IsDestroyed && head.IsActiveSelf)
            {
                return;
            }

            if (!head.IsDestroyed && runningTipsId.TryGetValue(head, out var id) && head.GetComponent<TipRuntimeInfo>() is { } info)
            {
                info.Run(id);
                return;
            }

            queue.Dequeue();
        }
    }

    /// <summary>An instance stopped: it is unregistered and its record is offered back to the tip records.</summary>
    public void ProcessTipStopped(SceneObject instance)
    {
        if (!runningTipsId.Remove(instance, out var id))
        {
            return;
        }

        // A pooled instance may be spawned again before the next pump: its old queue entry must not run it early.
        if (instance.GetComponent<TipRuntimeInfo>()?.Agent is { Mode: TipAgent.RunMode.Queued } agent
            && queuedTips.TryGetValue(agent.QueueName, out var queue) && queue.TryPeek(out var head) && head == instance)
        {
            queue.Dequeue();
        }

        if (runningTips.TryGetValue(id, out var instances))
        {
            for (var i = 0; i < instances.Count;)
            {
                if (instances[i] == instance)
                {
                    instances.RemoveAt(i);
                    break;
                }

                if (instances[i].IsDestroyed)
                {
                    instances.RemoveAt(i);
                }
                else
                {
                    i++;
                }
            }
        }

        TipManager.NotifyTipDone(id);
    }

    protected override void OnCreated() => TipManager.OnTip(showTip, validateTip);

    protected override void OnUpdate()
    {
        if (queuedTips.Count == 0)
        {
            return;
        }

        // A tip that starts may announce another one, which can open a new queue under the walk.
        var queues = ListPool<Queue<SceneObject>>.Request();
        try
        {
            queues.AddRange(queuedTips.Values);
            foreach (var queue in queues)
            {
                RunQueue(queue);
            }
        }
        finally
        {
            ListPool<Queue<SceneObject>>.Release(queues);
        }
    }

    protected override void OnDestroyed()
    {
        TipManager.OnTipEvent -= showTip;
        TipManager.UnregisterValidation(validateTip);
    }

    private static bool SameOwner(string? owner, string? agentOwner) =>
        (string.IsNullOrEmpty(owner) && string.IsNullOrEmpty(agentOwner)) || string.Equals(owner, agentOwner, StringComparison.Ordinal);
}
