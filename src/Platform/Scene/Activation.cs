/*
 * Keeps each component's Created, Live and IsDestroyed state in step with its object's place in
 * the tree, and runs the matching hooks. A change first walks the subtree, setting flags and
 * collecting components into a rented list, then sorts the list and runs hooks from it. Hooks may
 * call back into this code, so every step sets its state before its hook or checks it again
 * afterwards. Destroy requests wait in the current World's PendingDestroy list, or are carried out
 * at once when there is no World.
 */
using Vantor.Corvale.Platform.Frame;

namespace Vantor.Corvale.Platform.Scene;

/// <summary>
/// The activation rules. Components that become active together form a batch that is created and enabled in
/// ascending execution order, ties in hierarchy pre-order. Every hook call re-checks the component's state,
/// so a hook that switches objects of its own batch on or off runs that change at once and no hook runs twice.
/// Main thread only.
/// </summary>
internal static class Activation
{
    /// <summary>
    /// Spare lists for reuse. A hook can start another batch while one is being iterated, so each
    /// nested run takes a list of its own.
    /// </summary>
    private static readonly Stack<List<Entry>> Batches = new();
    /// <summary>
    /// List.Sort is not stable, so Seq must settle ties. Entries with order 5, -10, 5 and Seq 0, 1,
    /// 2 run as Seq 1, 0, 2.
    /// </summary>
    private static readonly Comparison<Entry> ByOrder = static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq);

    /// <summary>Brings the subtree's active-in-hierarchy flags and hooks in line after a change at <paramref name="root"/>.</summary>
    public static void Refresh(SceneObject root)
    {
        // The stored flag is compared with what the tree now implies; when they agree, for
        // instance because an ancestor is still inactive, there is nothing to run.
        var should = root.ComputeActiveInHierarchy();
        if (should == root.IsActiveInHierarchy)
        {
            return;
        }

        if (should)
        {
            Activate(root);
        }
        else
        {
            Deactivate(root);
        }
    }

    public static void Added(Component c)
    {
        // On an inactive object the component waits, not yet created, until the object is
        // activated.
        if (!c.SceneObject.IsActiveInHierarchy)
        {
            return;
        }

        Create(c);
        // Checked after Create because OnCreated may have disabled the component, or switched it
        // off and on again, which already enabled it.
        if (ShouldBeLive(c) && !c.Live)
        {
            Enable(c);
        }
    }

    public static void EnabledChanged(Component c)
    {
        // During loading only the flag changes; activation reads it later.
        if (c.SceneObject is null || c.IsDestroyed)
        {
            return;
        }

        if (c.SceneObject.Scene is not null)
        {
            World.Current?.AssertMainThread();
        }

        if (!c.Enabled)
        {
            if (c.Live)
            {
                Disable(c);
            }

            return;
        }

        if (!c.SceneObject.IsActiveInHierarchy)
        {
            return;
        }

        // Usually created already, since activation also creates disabled components. It matters
        // when a hook switches on a component whose turn in the batch is still to come: it is
        // created and enabled here, and the batch then finds nothing left to do.
        Create(c);
        if (ShouldBeLive(c) && !c.Live)
        {
            Enable(c);
        }
    }

    public static void RequestDestroy(SceneObject o)
    {
        if (o.Scene is not null)
        {
            World.Current?.AssertMainThread();
        }

        if (o.IsDestroyed || o.DestroyQueued)
        {
            return;
        }

        // Set before queuing, so a second request does not list the object twice.
        o.DestroyQueued = true;
        if (World.Current is { } world)
        {
            world.PendingDestroy.Add(o);
        }
        else
        {
            DestroyNow(o); // no frame will come for an object built outside any engine host
        }
    }

    public static void RequestDestroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyQueued)
        {
            return;
        }

        c.DestroyQueued = true;
        if (World.Current is { } world && c.SceneObject is not null)
        {
            world.PendingDestroy.Add(c);
        }
        else
        {
            DestroyNow(c);
        }
    }

    public static void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        o.Destroying = true;
        // Deactivating first makes the disable hooks run before any destroy hook of the subtree.
        if (o.IsActiveInHierarchy)
        {
            Deactivate(o);
        }

        var batch = Rent();
        try
        {
            CollectCreated(o, batch);
            batch.Sort(ByOrder);
            foreach (var e in batch)
            {
                if (!e.C.IsDestroyed)
                {
                    // IsDestroyed is set only after the hook, so the component does not yet count
                    // as destroyed inside it; stopping routines last also ends any the hook
                    // started.
                    e.C.RunHook(ComponentHook.Destroyed);
                    e.C.IsDestroyed = true;
                    Routine.StopAll(e.C);
                }
            }
        }
        finally
        {
            Return(batch);
        }

        // Read before the detach, so that the former parent can be notified afterwards.
        var parent = o.Parent;
        o.DetachForDestroy();
        // Also marks components that were never created, which get no destroy hook.
        MarkDestroyed(o);
        if (parent is { IsDestroyed: false })
        {
            NotifyChildrenChanged(parent);
        }
    }

    public static void DestroyNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.Live)
        {
            Disable(c);
        }

        // A component whose object was never active has had no OnCreated, so it gets no
        // OnDestroyed either.
        if (c.Created)
        {
            c.RunHook(ComponentHook.Destroyed);
        }

        c.IsDestroyed = true;

        Routine.StopAll(c);
        c.SceneObject?.RemoveComponentEntry(c);
    }

    /// <summary>Tells the moved object and everything below it that a parent changed.</summary>
    public static void NotifyParentChanged(SceneObject root) => Notify(root, recurse: true, ComponentHook.ParentChanged);

    public static void NotifyChildrenChanged(SceneObject o) => Notify(o, recurse: false, ComponentHook.ChildrenChanged);

    /// <summary>Runs a notice hook on the created components of active objects (collected first: hooks may change the tree).</summary>
    public static void Notify(SceneObject o, bool recurse, ComponentHook hook)
    {
        var list = Rent();
        try
        {
            CollectNotifiable(o, list, recurse);
            foreach (var e in list)
            {
                // An earlier hook in the list may have destroyed this component.
                if (!e.C.IsDestroyed)
                {
                    e.C.RunHook(hook);
                }
            }
        }
        finally
        {
            Return(list);
        }
    }

    /// <summary>Hierarchy pre-order with execution order on top: the sort used by every batch.</summary>
    public static void SortBatch(List<Entry> batch) => batch.Sort(ByOrder);

    /// <summary>
    /// Pair each call with Return in a finally block, and do not touch the list after returning it.
    /// </summary>
    public static List<Entry> Rent() => Batches.Count > 0 ? Batches.Pop() : [];

    public static void Return(List<Entry> batch)
    {
        batch.Clear();
        Batches.Push(batch);
    }

    /// <summary>Activates several trees (the roots of a loaded scene) as one batch.</summary>
    public static void ActivateTogether(IReadOnlyList<SceneObject> roots)
    {
        var batch = Rent();
        try
        {
            // All roots are flagged active before the first hook runs, so hooks see the whole
            // scene active and execution order holds across roots.
            foreach (var root in roots)
            {
                if (!root.IsActiveInHierarchy && root.ComputeActiveInHierarchy())
                {
                    CollectActivating(root, batch);
                }
            }

            RunActivation(batch);
        }
        finally
        {
            Return(batch);
        }
    }

    private static void Activate(SceneObject root)
    {
        var batch = Rent();
        try
        {
            CollectActivating(root, batch);
            RunActivation(batch);
        }
        finally
        {
            Return(batch);
        }
    }

    private static void RunActivation(List<Entry> batch)
    {
        batch.Sort(ByOrder);
        // Each component is created and enabled before the next one's turn: with orders 0 and 10,
        // the second OnCreated runs after the first OnEnabled.
        foreach (var e in batch)
        {
            var c = e.C;
            // An earlier hook may have switched this object off; its component then stays
            // uncreated until a later activation.
            if (c.IsDestroyed || !c.SceneObject.IsActiveInHierarchy)
            {
                continue;
            }

            Create(c);
            if (ShouldBeLive(c) && !c.Live)
            {
                Enable(c);
            }
        }
    }

    private static void Deactivate(SceneObject root)
    {
        var batch = Rent();
        try
        {
            CollectDeactivating(root, batch);
            batch.Sort(ByOrder);
            foreach (var e in batch)
            {
                // The whole subtree is already flagged inactive here. A component is passed over
                // if an earlier hook reactivated its object or already had it disabled.
                if (e.C.Live && !ShouldBeLive(e.C))
                {
                    Disable(e.C);
                }
            }
        }
        finally
        {
            Return(batch);
        }
    }

    private static void Create(Component c)
    {
        if (c.Created)
        {
            return;
        }

        // Set before the hook so that a re-entrant call cannot run it twice; a hook that throws is
        // logged and not retried.
        c.Created = true;
        c.RunHook(ComponentHook.Created);
    }

    private static bool ShouldBeLive(Component c) => c.Enabled && !c.IsDestroyed && c.SceneObject.IsActiveInHierarchy;

    private static void Enable(Component c)
    {
        // Throws before Live is set, so a component cannot become live without a World.
        var world = World.Current ?? throw new InvalidOperationException("No engine host is running.");
        c.Live = true;
        // Until OnStart has run the component goes to the start queue; later enables register it
        // directly.
        if (c.Started)
        {
            world.Register(c);
        }
        else
        {
            world.QueueStart(c);
        }

        c.RunHook(ComponentHook.Enabled);
    }

    private static void Disable(Component c)
    {
        // Cleared before the hook, so a change made inside OnDisabled does not disable the
        // component again.
        c.Live = false;
        World.Current?.Unregister(c);
        c.RunHook(ComponentHook.Disabled);
    }

    private static void CollectActivating(SceneObject o, List<Entry> batch)
    {
        o.IsActiveInHierarchy = true;
        foreach (var c in o.ComponentList)
        {
            // The count so far serves as the pre-order number: two components on the root get 0
            // and 1, and the first child's continue at 2.
            batch.Add(new Entry(c, batch.Count));
        }

        foreach (var child in o.ChildList)
        {
            // A child switched off itself keeps its whole branch out of the batch.
            if (child.IsActiveSelf && !child.IsActiveInHierarchy)
            {
                CollectActivating(child, batch);
            }
        }
    }

    private static void CollectDeactivating(SceneObject o, List<Entry> batch)
    {
        // Everything below an inactive object is inactive too, so the walk can stop.
        if (!o.IsActiveInHierarchy)
        {
            return;
        }

        o.IsActiveInHierarchy = false;
        foreach (var c in o.ComponentList)
        {
            // Applies to disabled components as well, since Disable does not stop routines.
            Routine.StopAll(c); // routines end with their object's activity
            if (c.Live)
            {
                batch.Add(new Entry(c, batch.Count));
            }
        }

        foreach (var child in o.ChildList)
        {
            CollectDeactivating(child, batch);
        }
    }

    private static void CollectCreated(SceneObject o, List<Entry> batch)
    {
        foreach (var c in o.ComponentList)
        {
            // Activity is not checked: an object that is switched off may still hold created
            // components that are owed their destroy hook.
            if (c.Created)
            {
                batch.Add(new Entry(c, batch.Count));
            }
        }

        foreach (var child in o.ChildList)
        {
            CollectCreated(child, batch);
        }
    }

    private static void CollectNotifiable(SceneObject o, List<Entry> list, bool recurse)
    {
        if (!o.IsActiveInHierarchy)
        {
            return;
        }

        foreach (var c in o.ComponentList)
        {
            if (c.Created)
            {
                list.Add(new Entry(c, list.Count));
            }
        }

        if (!recurse)
        {
            return;
        }

        foreach (var child in o.ChildList)
        {
            CollectNotifiable(child, list, true);
        }
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.ComponentList)
        {
            c.IsDestroyed = true;
        }

        foreach (var child in o.ChildList)
        {
            MarkDestroyed(child);
        }
    }

    internal readonly struct Entry(Component c, int seq)
    {
        public Component C { get; } = c;

        /// <summary>
        /// Copied when the entry is made, so sorting compares plain integers.
        /// </summary>
        public int Order { get; } = c.TypeInfo.Order;

        public int Seq { get; } = seq;
    }
}
