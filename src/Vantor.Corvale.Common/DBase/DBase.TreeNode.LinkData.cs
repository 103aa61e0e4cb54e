/*
 * Makes one node mirror another by forwarding reads to Target and replaying the target's existence
 * events on the link node. Commit subscribes to the target and, for each subscribed node below the
 * link node, to the node at the same relative path below the target. When such a watched node
 * gains data, TryCreateDecendantLink places a dependent link on its counterpart. Node and Target
 * must be set before Commit; Stash removes the subscriptions, and only then may Retain clear the
 * object for the pool. A static counter limits how deeply links are followed through one another.
 */
namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>
        /// A node that shows another node (its target) and everything below it. Nodes below the link node
        /// that somebody subscribes become dependent links to the matching nodes below the target.
        /// </summary>
        public class LinkData : NodeData
        {
            /// <summary>
            /// Longest chain of links that a read or the setting up of dependent links follows. Links that would cross
            /// into each other's subtrees are refused when set; this bounds what long plain chains cost.
            /// </summary>
            public const int MaxLinkHops = 64;

            /// <summary>
            /// Number of links being followed right now, shared by all instances. Each successful
            /// EnterHop needs one decrement in a finally block; a lost one would shorten every
            /// later chain.
            /// </summary>
            private static int hops;

            /// <summary>Most nodes below targets that one subscription may set up watches on, links below links included.</summary>
            public const int MaxMappedSubscriptions = 4096;

            /// <summary>
            /// Watches set up since the outermost subscription began; it starts again from zero
            /// when no link is being followed.
            /// </summary>
            private static int mappedSubscriptions;

            public TreeNode? Target;
            /// <summary>
            /// Makes Stash clear the dependent links below the node, and is handed to DeleteData
            /// when the target is deleted.
            /// </summary>
            public bool IsAncesor;
            /// <summary>
            /// False for links that TryCreateDecendantLink made, and for clones of those.
            /// </summary>
            internal bool isIndependent = true;
            /// <summary>
            /// Remembered answer to whether the target has a value of its own. It is kept rather
            /// than read live so that a clone can still show the state before a change.
            /// </summary>
            internal bool containsData;

            /// <summary>Set once this link has watched nodes below its target, so its stash must look for them.</summary>
            private bool watchesDescendants;

            private bool hopWarned;

            /// <summary>
            /// The four delegates are built once per object, so a pooled link can subscribe and
            /// unsubscribe again without allocating new ones.
            /// </summary>
            private readonly Action<DataExistence, TreeNode> dataSubscription;
            private readonly Action<string, bool, TreeNode> childSubscription;
            private readonly Action<DataExistence, TreeNode> descendantSubscription;
            private readonly Action<string, bool, TreeNode> descendantChildSubscription;

            public LinkData()
            {
                dataSubscription = OnTargetExistenceChanged;
                childSubscription = OnTargetChildExistenceChanged;
                descendantSubscription = OnTargetDescendantExistenceChanged;
                descendantChildSubscription = OnTargetDescendantChildExistenceChanged;
            }

            public override bool IsIndependent => isIndependent;

            public override bool ContainsData => containsData;

            /// <summary>
            /// Looks at the direct target only, whereas ContainsChildData2 also asks the target's
            /// own data and so follows a chain of links.
            /// </summary>
            public override bool ContainsChildData => Target != null && Target.hasChildData;

            public override bool ContainsChildData2
            {
                get
                {
                    if (Target == null)
                        return false;
                    if (Target.hasChildData)
                        return true;
                    if (Target.data == null || !EnterHop())
                        return false;
                    try
                    {
                        return Target.data.ContainsChildData2;
                    }
                    finally
                    {
                        hops--;
                    }
                }
            }

            private bool EnterHop()
            {
                // Tested before counting, so 64 nested hops succeed and the 65th is refused. A
                // refusal leaves the counter alone, and the caller must then not decrement it.
                if (hops >= MaxLinkHops)
                {
                    // A UI may read through the chain every frame: say it once per link.
                    if (hopWarned)
                        return false;
                    hopWarned = true;
                    Log.Warning("DBase", "Link chain at {0} is longer than {1} links; it is followed no further", Node?.ToString(), MaxLinkHops);
                    return false;
                }
                hops++;
                return true;
            }

            public override bool TryGet<T>(ReadOnlySpan<string> path, out T value)
            {
                // Assigned first, so a missing target or a refused hop returns false with a
                // default value.
                value = default!;
                if (Target == null || !EnterHop())
                    return false;
                try
                {
                    return Target.GetData(path, out value);
                }
                finally
                {
                    hops--;
                }
            }

            public override bool CanGet(ReadOnlySpan<string> path, bool includeChild)
            {
                if (Target == null || !EnterHop())
                    return false;
                try
                {
                    return Target.CanGet(path, includeChild);
                }
                finally
                {
                    hops--;
                }
            }

            public override bool TryGet<T>(out T value)
            {
                value = default!;
                if (Target == null || !EnterHop())
                    return false;
                try
                {
                    return Target.GetData(out value);
                }
                finally
                {
                    hops--;
                }
            }

            public override bool CanGet(bool includeChild)
            {
                if (Target == null || !EnterHop())
                    return false;
                try
                {
                    return Target.CanGet(includeChild);
                }
                finally
                {
                    hops--;
                }
            }

            /// <summary>
            /// False even for a link to the same target, so no comparison can take a rewritten link
            /// for an unchanged one.
            /// </summary>
            public override bool CompareData(NodeData? other) => false;

            public override NodeData Clone(bool stash)
            {
                // The copy's commit sets up its own dependent links once it has its node.
                var copy = LinkDataPool.Instance.Request();
                // Committed, watchesDescendants and hopWarned are not copied: the clone has no
                // subscriptions until its own Commit.
                copy.Node = Node;
                copy.Target = Target;
                copy.isIndependent = isIndependent;
                copy.containsData = containsData;
                copy.IsAncesor = IsAncesor;
                return copy;
            }

            public override void Retain()
            {
                // A link still committed here may have its delegates subscribed at the target
                // while the object returns to the pool. This is logged, and the release goes on.
                if (Committed)
                    Log.Error("Retaining a committed linkdata: \n\tNode = {0}\n\tTarget = {1}", Node?.ToString(), Target?.ToString());
                Committed = false;
                Node = null;
                Target = null;
                isIndependent = true;
                containsData = false;
                IsAncesor = false;
                watchesDescendants = false;
                hopWarned = false;
                LinkDataPool.Instance.Release(this);
            }

            public override void Commit()
            {
                // Comes before the subscriptions, because the handlers drop events while Committed
                // is false.
                base.Commit();
                var node = Node!;
                var target = Target!;
                // A clone brings its flag along, and a true one is kept even if the target has no
                // value at this moment.
                containsData = containsData || target.HasSelfData;
                CreateAllDescendantLink(node);
                target.SubscribeExistence(dataSubscription, false);
                target.SubscribeChildExistence(childSubscription, true);
                // The flag is only raised here, never lowered, since the link node may have
                // children with data of its own.
                if (target.hasChildData && !node.hasChildData)
                    node.SetNodeChildDataWithoutPublish(true);
            }

            public override void Stash()
            {
                base.Stash();
                var node = Node!;
                var target = Target!;
                if (IsAncesor && node.Count > 0)
                {
                    var queue = IteratingNodePool.Request();
                    try
                    {
                        node.EnqueueAllDescendantNodes(queue);
                        while (queue.Count > 0)
                        {
                            var d = queue.Dequeue();
                            // Looks up without creating, so that taking a link down adds no nodes
                            // below the target.
                            var m = GetTargetDescendantNode(d, node, target, false);
                            if (m == null)
                                continue;
                            m.UnsubscribeExistence(descendantSubscription);
                            m.UnsubscribeChildExistence(descendantChildSubscription);
                            // Removes a link that points to its counterpart or to a direct child
                            // of this link's target; a link that leads elsewhere stays.
                            if (d.data is LinkData dependent && (dependent.Target == m || dependent.Target?.parent == target))
                                d.DeleteData(false, false);
                        }
                    }
                    finally
                    {
                        // The queue is shared through the pool, so it must go back empty even when
                        // the walk throws.
                        queue.Clear();
                        IteratingNodePool.Release(queue);
                    }
                }
                target.UnsubscribeExistence(dataSubscription);
                target.UnsubscribeChildExistence(childSubscription);
                // The walk above starts from link-side nodes and misses watches whose counterpart
                // is gone. This one starts from the target's side, and the flag spares it when no
                // watch was ever made.
                if (watchesDescendants)
                    UnsubscribeAllDescendantLink(target);
            }

            /// <summary>Maps node (strictly below ancestor) to the node at the same relative path below targetAncestor.</summary>
            public static TreeNode? GetTargetDescendantNode(TreeNode node, TreeNode ancestor, TreeNode targetAncestor, bool autoCreate)
            {
                // Recurses upward until the parent is the ancestor, then descends by name on the
                // other side. For A/b/c with ancestor A and target T, b maps to T/b and c then to
                // T/b/c. A node outside the ancestor's subtree climbs to the ancestor's depth and
                // yields null, as does a missing step when autoCreate is false.
                if (node.Depth <= ancestor.Depth || node.parent == null)
                    return null;
                var mappedParent = node.parent == ancestor
                    ? targetAncestor
                    : GetTargetDescendantNode(node.parent, ancestor, targetAncestor, autoCreate);
                return mappedParent?.QueryNode(node.name!, autoCreate);
            }

            public static TreeNode? EnsureTargetDescendantNode(TreeNode node, TreeNode ancestor, TreeNode targetAncestor)
                => GetTargetDescendantNode(node, ancestor, targetAncestor, true);

            public override void PostNodeFirstTimeSubscribe(TreeNode node, SubscribeType subType)
            {
                // Links whose targets lie below each other map one subscription onto more at every level.
                if (hops == 0)
                    mappedSubscriptions = 0;
                // Counted before the test: the 4096th watch is still made, the 4097th logs the
                // warning, and later ones are dropped silently.
                if (++mappedSubscriptions > MaxMappedSubscriptions)
                {
                    if (mappedSubscriptions == MaxMappedSubscriptions + 1)
                        Log.Warning("DBase", "Subscribing {0} below links set up more than {1} watches; the rest are left out", node.ToString(), MaxMappedSubscriptions);
                    return;
                }
                // The hop stays open during the call, so subscriptions this one triggers on
                // further links see a nonzero counter and add to the same total.
                if (!EnterHop())
                    return;
                try
                {
                    WatchTargetDescendant(node, subType);
                }
                finally
                {
                    hops--;
                }
            }

            private void WatchTargetDescendant(TreeNode node, SubscribeType subType)
            {
                // Creates the target-side node if it is missing, so that there is something to
                // watch before any data arrives.
                var m = EnsureTargetDescendantNode(node, Node!, Target!);
                if (m == null)
                    return;
                watchesDescendants = true;
                // Duplicate means the watch was already in place, so the dependent link is tried
                // directly instead of being left to a callback.
                if ((subType & SubscribeType.Existence) != 0
                    && m.SubscribeExistence(descendantSubscription, true) == SubscribeResult.Duplicate)
                    TryCreateDecendantLink(m, node);
                if ((subType & SubscribeType.Children) != 0)
                    m.SubscribeChildExistence(descendantChildSubscription, true);
                // Nothing may have been subscribed on m (another kind of subscription): do not leave it behind.
                m.TryRetainEmptyLeaf();
            }

            public override void PostNodeLastTimeUnsubscribe(TreeNode node)
            {
                // Looks up without creating, since an unsubscription has no use for a new target
                // node.
                var m = GetTargetDescendantNode(node, Node!, Target!, false);
                if (m != null)
                {
                    m.UnsubscribeExistence(descendantSubscription);
                    m.UnsubscribeChildExistence(descendantChildSubscription);
                }
                if (node.data == null || !node.data.Committed)
                    return;
                if (node.data is LinkData dependent)
                {
                    // The last subscriber is gone, so a link made by this mapping is deleted. The
                    // test is the one Stash uses, and a link that leads elsewhere is kept.
                    if (m != null && (dependent.Target == m || dependent.Target?.parent == Target))
                        node.DeleteData(false, false);
                    return;
                }
                node.TryRetainEmptyLeaf();
            }

            public override void InvokeChildrenExistCallback(TreeNode node, List<string> reported, Delegate callback)
            {
                var target = Target;
                if (target == null || !EnterHop())
                    return;
                try
                {
                    // Names before start were reported by the caller. If the list holds a and b
                    // and the target adds c, start is 2 and only c is called back. Names are
                    // gathered before any callback runs, because a callback could change the
                    // target's children during the enumeration.
                    var start = reported.Count;
                    foreach (var child in target.Values)
                    {
                        // Nodes below a target that only path mapping created hold nothing: they are no children to report.
                        if ((child.data != null || child.hasChildData) && !reported.Contains(child.name!))
                            reported.Add(child.name!);
                    }
                    for (var i = start; i < reported.Count; i++)
                        InvokeChildCallback(callback, reported[i], node);
                    // Hands on the same list, so a target that is itself a link does not report a
                    // name twice; callbacks still receive the link-side node.
                    target.data?.InvokeChildrenExistCallback(node, reported, callback);
                }
                finally
                {
                    hops--;
                }
            }

            /// <summary>Makes the link-side counterpart of m (a node below the target) a dependent link to it.</summary>
            public bool TryCreateDecendantLink(TreeNode m, TreeNode? node)
            {
                // A node with neither a value nor child data, such as one created only to be
                // watched, gets no link.
                if (m.data == null && !m.hasChildData)
                    return false;
                if (node == null)
                {
                    // The mapping runs in reverse here, from below the target to below the link
                    // node, hence the swapped arguments.
                    node = GetTargetDescendantNode(m, Target!, Node!, false);
                    if (node == null)
                    {
                        var mappedParent = m.parent == null ? null : GetTargetDescendantNode(m.parent, Target!, Node!, false);
                        // A missing counterpart is created only when somebody subscribes to the
                        // children of its parent; otherwise nobody would see the new node.
                        if (mappedParent == null || !mappedParent.HasSubscribe(SubscribeType.Children | SubscribeType.ChildrenAdding))
                            return false;
                        node = mappedParent.QueryNode(m.name!, true)!;
                        MakeDependent(node.SetLinkInternal(m, false));
                        return true;
                    }
                }
                // A value or link already present on the link side wins and is not overwritten.
                if (node.data != null)
                    return false;
                MakeDependent(node.SetLinkInternal(m, false));
                return true;
            }

            private static void MakeDependent(LinkData? link)
            {
                // Null means that no link was set, so there is nothing to mark.
                if (link != null)
                    link.isIndependent = false;
            }

            /// <summary>
            /// Covers nodes that were subscribed before the link was placed. It only sets up
            /// watches; the dependent links are made by the handlers when the counterparts gain
            /// data.
            /// </summary>
            public void CreateAllDescendantLink(TreeNode node)
            {
                // The count is tested first, so a node without children takes no hop that would
                // need giving back.
                if (node.Count == 0 || !EnterHop())
                    return;
                var queue = IteratingNodePool.Request();
                try
                {
                    node.EnqueueAllDescendantNodes(queue);
                    while (queue.Count > 0)
                    {
                        var d = queue.Dequeue();
                        if (!d.HasSubscribe(SubscribeType.Self))
                            continue;
                        var m = EnsureTargetDescendantNode(d, node, Target!);
                        if (m == null || d.IsLinkTo(m))
                            continue;
                        watchesDescendants = true;
                        m.SubscribeExistence(descendantSubscription, true);
                        if (d.HasSubscribe(SubscribeType.Children))
                            m.SubscribeChildExistence(descendantChildSubscription, true);
                        m.TryRetainEmptyLeaf();
                    }
                }
                finally
                {
                    hops--;
                    queue.Clear();
                    IteratingNodePool.Release(queue);
                }
            }

            /// <summary>
            /// Visits every node below the target, watched or not, so its cost grows with the
            /// target's subtree.
            /// </summary>
            public void UnsubscribeAllDescendantLink(TreeNode target)
            {
                var queue = IteratingNodePool.Request();
                try
                {
                    target.EnqueueAllDescendantNodes(queue);
                    while (queue.Count > 0)
                    {
                        var d = queue.Dequeue();
                        d.UnsubscribeExistence(descendantSubscription);
                        d.UnsubscribeChildExistence(descendantChildSubscription);
                    }
                }
                finally
                {
                    queue.Clear();
                    IteratingNodePool.Release(queue);
                }
            }

            // A publication calls the callbacks it found when it began: one may reach a link that an earlier
            // callback already removed (and the pool may have handed out again); such a link hears nothing.
            private bool Gone => !Committed || Node == null || Target == null;

            private void OnTargetDescendantExistenceChanged(DataExistence exist, TreeNode m)
            {
                // Later updates and the deletion of m reach the dependent link through its own
                // subscription to m, so only Created matters here.
                if (exist == DataExistence.Created && !Gone)
                    TryCreateDecendantLink(m, null);
            }

            private void OnTargetDescendantChildExistenceChanged(string key, bool exists, TreeNode p)
            {
                // The event carries only a key, and the child may already be gone when it arrives;
                // then nothing is linked.
                if (exists && !Gone && p.TryGetValue(key, out var child))
                    TryCreateDecendantLink(child, null);
            }

            private void OnTargetExistenceChanged(DataExistence exist, TreeNode target)
            {
                // The object may have been reused for another link by now, so the sender must also
                // be the present target.
                if (Gone || Target != target)
                    return;
                var node = Node!;
                switch (exist)
                {
                    case DataExistence.Created:
                        return;
                    case DataExistence.Deleted:
                        // The deletion can stash and release this very link, so nothing of it may
                        // be used afterwards.
                        node.DeleteData(IsAncesor, IsAncesor);
                        return;
                    default:
                        // The clone must be taken before containsData changes, so that it holds
                        // the old state. An entry already cached is kept, because it is the older
                        // one.
                        if (!node.HasCachedData)
                            node.SetCachedData(Clone(true));
                        containsData = target.HasSelfData;
                        node.ExecuteDataPublishInternal(exist);
                        return;
                }
            }

            private void OnTargetChildExistenceChanged(string key, bool exists, TreeNode p)
            {
                if (Gone)
                    return;
                var node = Node!;
                if (Tree.ImportMode)
                {
                    // During an import only the flag is kept up to date; nothing is published.
                    node.hasChildData = exists;
                    return;
                }
                if (exists)
                {
                    if (!node.hasChildData)
                    {
                        // Only the first child turns the link node's state and publishes Created;
                        // further children reach just the child subscribers below.
                        node.SetNodeChildDataWithoutPublish(true);
                        node.ExecuteDataPublishInternal(DataExistence.Created);
                    }
                }
                else if (!Target!.hasChildData && node.hasChildData && !AnyChildHasData(node))
                {
                    // Reached only when neither the target nor any child of the link node itself
                    // holds data any more.
                    node.SetNodeChildDataWithoutPublish(false);
                    // The link node still shows the target's own value: it changed, it did not go.
                    node.ExecuteDataPublishInternal(containsData ? DataExistence.Updated : DataExistence.Deleted);
                }
                // The child event is passed on for each change, whether or not the link node's own
                // state changed above.
                if (node.HasSubscribe(SubscribeType.Children))
                    node.childExistenceSubscriber!.PublishInternal(key, exists, p);
            }

            private static bool AnyChildHasData(TreeNode node)
            {
                foreach (var child in node.Values)
                {
                    // One level is enough, because hasChildData of a child already stands for
                    // everything deeper.
                    if (child.data != null || child.hasChildData)
                        return true;
                }
                return false;
            }
        }
    }
}
