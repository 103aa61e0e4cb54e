using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

/// <summary>
/// Shows the tips of one <see cref="Category"/> (and <see cref="Owner"/>): each tip gets an instance of
/// <see cref="ContentTemplate"/>, taken from the agent's pool or cloned, placed under <see cref="RunParent"/>
/// when set, and recycled into the pool when it stops. Without a template the agent switches its own object
/// off. Main thread.
/// </summary>
public sealed partial class TipAgent : Component
{
    public RunMode Mode;

    /// <summary>The queue of a <see cref="RunMode.Queued"/> agent; empty means the category's own.</summary>
    public string QueueName = "";

    /// <summary>The tip code ("_code_") this agent shows.</summary>
    public string Category = "";

    /// <summary>The owner the tips are meant for; empty for tips without owner.</summary>
    public string Owner = "";

    /// <summary>Cloned for each tip; kept inactive.</summary>
    public SceneObject? ContentTemplate;

    public Transform? RunParent;

    private readonly Queue<TipRuntimeInfo> instancesPool = new();
    private readonly List<TipRuntimeInfo> runnings = [];

    /// <summary>The instance spawned first of those not yet recycled.</summary>
    public TipRuntimeInfo? running => runnings.Count > 0 ? runnings[0] : null;

    public IReadOnlyList<TipRuntimeInfo> Runnings => runnings;

    /// <summary>Spawns an instance for tip <paramref name="id"/> and runs it (a queued one waits); null when a busy single agent declines.</summary>
    public SceneObject? Spawn(string id)
    {
        switch (Mode)
        {
            case RunMode.Single when running is not null:
                return null;
            case RunMode.Restart:
                running?.Stop();
                break;
            case RunMode.Queued when string.IsNullOrEmpty(QueueName):
                QueueName = Category;
                break;
        }

        var instance = TakeFromPool() ?? ContentTemplate!.Clone(SceneObject);
        instance.Name = ContentTemplate!.Name + "." + id;
        var info = instance.GetOrAddComponent<TipRuntimeInfo>();
        if (RunParent is { SceneObject.IsDestroyed: false })
        {
            instance.SetParent(RunParent.SceneObject, keepWorldPlacement: true);
        }

        info.Agent = this;
        if (Mode != RunMode.Queued)
        {
            info.Run(id);
        }

        runnings.Add(info);
        return instance;
    }

    /// <summary>Takes a stopped instance back: off, into the pool, and reported to the manager.</summary>
    public void Recycle(TipRuntimeInfo info)
    {
        if (!runnings.Remove(info))
        {
            return; // already back in the pool
        }

        info.SceneObject.SetActive(false);
        instancesPool.Enqueue(info);
        if (TipSceneObjectManager.HasInstance)
        {
            TipSceneObjectManager.Instance.ProcessTipStopped(info.SceneObject);
        }
    }

    protected override void OnEnabled()
    {
        if (ContentTemplate is null)
        {
            SceneObject.SetActive(false);
            return;
        }

        ContentTemplate.SetActive(false);
        TipSceneObjectManager.Instance.Register(this);
    }

    protected override void OnDisabled()
    {
        if (ContentTemplate is not null && TipSceneObjectManager.HasInstance)
        {
            TipSceneObjectManager.Instance.Unregister(this);
        }
    }

    // An instance destroyed with its run parent would swallow the next tip: such ones are dropped.
    private SceneObject? TakeFromPool()
    {
        while (instancesPool.TryDequeue(out var info))
        {
            if (info.IsDestroyed || info.SceneObject.IsDestroyed)
            {
                continue;
            }

            var instance = info.SceneObject;
            if (instance.Parent != SceneObject)
            {
                instance.SetParent(SceneObject, keepWorldPlacement: true);
            }

            return instance;
        }

        return null;
    }
}
