using Vantor.Corvale.Platform.Frame;

namespace Vantor.Corvale.Platform.Scene;

/// <summary>
/// The running engine's scene state: loaded scenes, the per-frame lists, pending start hooks and the
/// end-of-frame destruction queue. One per engine host, owned by its main thread.
/// </summary>
internal sealed class World
{
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private List<Component> pendingStarts = [];
    private List<Component> runningStarts = [];

    public World()
    {
        ActiveScene = new GameScene("Untitled", null);
        Scenes.Add(ActiveScene);
        PersistentScene = new GameScene("KeepAcrossLoads", null);
    }

    public static World? Current { get; set; }

    /// <summary>Loaded scenes in load order (the persistent scene is apart).</summary>
    public List<GameScene> Scenes { get; } = [];

    public GameScene ActiveScene { get; set; }

    public GameScene PersistentScene { get; }

    public HookList Updates { get; } = new(HookKind.Update);

    public HookList LateUpdates { get; } = new(HookKind.LateUpdate);

    public List<object> PendingDestroy { get; } = [];

    public RoutineScheduler Routines { get; } = new();

    public void AssertMainThread()
    {
        if (Environment.CurrentManagedThreadId != mainThread)
        {
            throw new InvalidOperationException("Scene objects may only be changed on the main thread.");
        }
    }

    public void Register(Component c)
    {
        var info = c.TypeInfo;
        if (info.HasUpdate)
        {
            Updates.Add(c, info.Order);
        }

        if (info.HasLateUpdate)
        {
            LateUpdates.Add(c, info.Order);
        }
    }

    public void Unregister(Component c)
    {
        Updates.Remove(c);
        LateUpdates.Remove(c);
    }

    public void QueueStart(Component c)
    {
        if (!c.StartQueued)
        {
            c.StartQueued = true;
            pendingStarts.Add(c);
        }
    }

    /// <summary>Start hooks of the components enabled since the last frame, in execution order.</summary>
    public void RunStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }

        (pendingStarts, runningStarts) = (runningStarts, pendingStarts);
        var batch = Activation.Rent();
        try
        {
            foreach (var c in runningStarts)
            {
                batch.Add(new Activation.Entry(c, batch.Count));
            }

            runningStarts.Clear();
            Activation.SortBatch(batch);
            foreach (var e in batch)
            {
                var c = e.C;
                c.StartQueued = false;
                if (!c.Live || c.Started)
                {
                    continue; // disabled before its start: it queues again when enabled
                }

                c.Started = true;
                Register(c);
                c.RunHook(ComponentHook.Start);
            }
        }
        finally
        {
            Activation.Return(batch);
        }
    }

    /// <summary>Destroys what was asked for during the frame, including what those hooks ask for.</summary>
    public void RunDestroys()
    {
        for (var i = 0; i < PendingDestroy.Count; i++)
        {
            switch (PendingDestroy[i])
            {
                case SceneObject o:
                    Activation.DestroyNow(o);
                    break;
                case Component c:
                    Activation.DestroyNow(c);
                    break;
            }
        }

        PendingDestroy.Clear();
    }

    /// <summary>Every running component (enabled, object active) of the loaded and persistent scenes, pre-order, then by execution order.</summary>
    public void CollectLive(List<Activation.Entry> batch)
    {
        foreach (var scene in Scenes)
        {
            Collect(scene, batch);
        }

        Collect(PersistentScene, batch);
        Activation.SortBatch(batch);
    }

    /// <summary>Destroys every object of every scene at once (end of the run).</summary>
    public void DestroyAll()
    {
        foreach (var scene in Scenes.Append(PersistentScene).ToArray())
        {
            DestroyRoots(scene);
        }
    }

    public void DestroyRoots(GameScene scene)
    {
        foreach (var root in scene.RootList.ToArray())
        {
            Activation.DestroyNow(root);
        }
    }

    private static void Collect(GameScene scene, List<Activation.Entry> batch)
    {
        foreach (var root in scene.RootList)
        {
            CollectLive(root, batch);
        }
    }

    private static void CollectLive(SceneObject o, List<Activation.Entry> batch)
    {
        foreach (var c in o.ComponentList)
        {
            if (c.Live)
            {
                batch.Add(new Activation.Entry(c, batch.Count));
            }
        }

        foreach (var child in o.ChildList)
        {
            if (child.IsActiveInHierarchy)
            {
                CollectLive(child, batch);
            }
        }
    }
}
