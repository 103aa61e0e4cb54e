using Orv.CommonUtils;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>
        /// A list view: the chosen children of Target become element children "0", "1", ... of the list node,
        /// each a link, plus "Count", the number of index slots. Rebuilt in the dirty pass of publication: wholly
        /// after a new policy, new watched fields or a refresh; otherwise only the children that appeared, went or
        /// had a watched field change are filtered again and moved to their places by binary search, and only the
        /// elements between old and new places are linked again. Children that compare equal keep the order in
        /// which they appeared (the target's order when the view was set up), so both ways give the same list.
        /// </summary>
        public partial class ListData : NodeData
        {
            /// <summary>Highest index slot a policy may ask for; a larger one would make a huge list.</summary>
            public const int MaxIndex = 65535;

            /// <summary>Changes one rebuild always places one by one; beyond that and a 32nd of the list, a whole rebuild is cheaper.</summary>
            private const int ChangesAlwaysPlaced = 16;

            public TreeNode? Target;
            private IListFactory factory = Singleton<DefaultListFactory>.Instance;
            private string[]? updateFields;

            /// <summary>Every existing target child, by key.</summary>
            private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

            /// <summary>The children that pass both filters, in list order.</summary>
            private readonly SortedEntries order = new();

            /// <summary>Children to look at again in the next rebuild, in the order their changes came.</summary>
            private readonly List<Entry> changes = new();

            private long nextOrdinal;
            private int rebuildStamp;

            /// <summary>The next rebuild starts over: the view is new, or its elements may not be what the last rebuild left.</summary>
            private bool rebuildWholly = true;
            private bool rebuilding;

            /// <summary>What the last rebuild used and wrote; when they differ, placing single children is not enough.</summary>
            private int usedLimit;
            private int usedInitCount;
            private long writtenCount = -1;

            /// <summary>Element p shows the child at place p of the order, for every p below listedCount.</summary>
            private bool elementsFollowOrder;
            private int listedCount;

            private readonly Action<string, bool, TreeNode> childSubscription;
            private readonly Comparison<Entry?> entryOrder;

            public ListData()
            {
                childSubscription = OnTargetChildExistenceChanged;
                entryOrder = CompareEntries;
            }

            public IListFactory Factory => factory;

            public override bool IsIndependent => false;

            public override bool ContainsData => false;

            public override bool ContainsChildData => true;

            public override bool ContainsChildData2 => true;

            public override bool TryGet<T>(out T value)
            {
                value = default!;
                return false;
            }

            public override bool CanGet(bool includeChild) => true;

            public override NodeData Clone(bool stash)
            {
                var copy = ListDataPool.Instance.Request();
                copy.Node = Node;
                copy.Target = Target;
                copy.factory = factory;
                return copy;
            }

            public override bool CompareData(NodeData? other) => other is ListData list && list.Node == Node && list.Target == Target;

            public override void Retain()
            {
                Committed = false;
                factory = Singleton<DefaultListFactory>.Instance;
                updateFields = null;
                ForgetEntries();
                Target = null;
                Node = null;
                ListDataPool.Instance.Release(this);
            }

            public override void Commit()
            {
                Refresh();
                base.Commit();
                // Children present now are ordered as the target holds them; later ones as they appear.
                foreach (var child in Target!.Values)
                {
                    if (Exists(child) && !entries.ContainsKey(child.name!))
                        entries.Add(child.name!, Entry.Obtain(this, child.name!, child, nextOrdinal++));
                }
                Target.SubscribeChildExistence(childSubscription, false);
            }

            public override void Stash()
            {
                // No longer committed first: the callbacks that the clean-up below causes are not heard.
                base.Stash();
                UnsetupTargetFields();
                var node = Node!;
                if (node.Count == 0)
                {
                    if (node.hasChildData)
                        node.SetNodeChildDataWithoutPublish(false);
                }
                else
                {
                    var queue = IteratingNodePool.Request();
                    try
                    {
                        node.EnqueueAllDescendantNodes(queue);
                        while (queue.Count > 0)
                        {
                            var d = queue.Dequeue();
                            if (d.data is LinkData)
                                d.DeleteData(false, false);
                        }
                    }
                    finally
                    {
                        queue.Clear();
                        IteratingNodePool.Release(queue);
                    }
                }
                Target!.UnsubscribeChildExistence(childSubscription);
                ReleaseEntries();
            }

            public void SetFactory(IListFactory? newFactory)
            {
                factory = newFactory ?? Singleton<DefaultListFactory>.Instance;
                Refresh();
            }

            public void SetUpdateField(string[]? fields)
            {
                UnsetupTargetFields();
                updateFields = fields;
                Refresh();
            }

            /// <summary>Rebuilds the whole view in the next dirty pass.</summary>
            public void Refresh()
            {
                rebuildWholly = true;
                MarkDirty();
            }

            /// <summary>
            /// A target child without value or child data is gone (its node waits to be pruned, or only path
            /// mapping made it): it is neither listed nor watched.
            /// </summary>
            private static bool Exists(TreeNode child) => child.data != null || child.hasChildData;

            public void UnsetupTargetFields()
            {
                foreach (var entry in entries.Values)
                    Unwatch(entry);
                foreach (var entry in changes)
                    Unwatch(entry);
            }

            /// <summary>Watches the fields of the node that the child's element shows.</summary>
            private void Watch(Entry entry)
            {
                if (updateFields == null)
                    return;
                var shown = factory.Map(entry.Key) ?? entry.Child;
                if (shown == entry.WatchedOn)
                    return;
                Unwatch(entry);
                if (shown == null)
                    return;
                foreach (var field in updateFields)
                {
                    var fieldNode = shown.QueryNode(field, true)!;
                    if (entry.Fields.Contains(fieldNode))
                        continue;
                    fieldNode.SubscribeExistence(entry.FieldChanged, false);
                    entry.Fields.Add(fieldNode);
                }
                entry.WatchedOn = shown;
            }

            private static void Unwatch(Entry entry)
            {
                foreach (var fieldNode in entry.Fields)
                    fieldNode.UnsubscribeExistence(entry.FieldChanged);
                entry.Fields.Clear();
                entry.WatchedOn = null;
            }

            private void Queue(Entry entry)
            {
                // The running rebuild may already have placed others by what this change makes outdated.
                if (rebuilding)
                    rebuildWholly = true;
                if (!entry.Queued)
                {
                    entry.Queued = true;
                    changes.Add(entry);
                }
                MarkDirty();
            }

            /// <summary>The child left the target: its entry waits in the change list to leave the order.</summary>
            private void Drop(Entry entry)
            {
                entries.Remove(entry.Key);
                entry.Removed = true;
                Queue(entry);
            }

            private int CompareEntries(Entry? x, Entry? y)
            {
                if (x == y)
                    return 0;
                var result = factory.Compare(x!.Child, y!.Child);
                return result != 0 ? result : x.Ordinal.CompareTo(y.Ordinal);
            }

            protected override void Update()
            {
                var countNode = Node!.QueryNode("Count", true)!;
                if (!countNode.GetData<long>(out var oldCount))
                    oldCount = 0;
                // Changes that come in while this runs (a policy that writes the tree) wait for the next pass.
                var taken = changes.Count;
                var whole = rebuildWholly;
                rebuildWholly = false;
                rebuilding = true;
                var done = false;
                try
                {
                    factory.Begin();
                    var limit = factory.GetLimitCount();
                    var initCount = factory.GetInitCount();
                    if (initCount > MaxIndex)
                    {
                        Log.Warning("DBase", "List {0}: initial count {1} is above {2}; using {2}", Node!.ToString(), initCount, MaxIndex);
                        initCount = MaxIndex;
                    }
                    if (whole || !elementsFollowOrder || limit != usedLimit || initCount != usedInitCount || oldCount != writtenCount
                        || !PlaceChanges(taken, limit, initCount))
                        RecreateList(taken, oldCount, limit, initCount);
                    factory.End();
                    FinishChanges(taken);
                    done = true;
                }
                finally
                {
                    rebuilding = false;
                    // A failed policy call leaves the order half changed.
                    if (!done)
                        rebuildWholly = true;
                }
            }

            /// <summary>
            /// Filters each changed child again and moves it to its place; links only the elements whose child
            /// changed. False (with the order possibly changed) when the list must be rebuilt wholly instead.
            /// </summary>
            private bool PlaceChanges(int taken, int limit, int initCount)
            {
                if (taken > ChangesAlwaysPlaced && taken * 32 > order.Count)
                    return false;
                order.StartChanges();
                var placing = ListPool<Entry>.Request();
                try
                {
                    // Every changed child leaves the order before any is placed, so the rest is sorted meanwhile.
                    for (var i = 0; i < taken; i++)
                    {
                        var entry = changes[i];
                        if (!entry.Queued)
                            continue;
                        entry.Queued = false;
                        order.Lift(entry);
                        if (entry.Removed)
                            continue;
                        // The child's node changed without the view hearing of it.
                        if (!Target!.TryGetValue(entry.Key, out var child) || child != entry.Child || !Exists(child))
                            return false;
                        if (factory.PreFilter(entry.Key) && factory.Filter(entry.Key))
                            placing.Add(entry);
                        Watch(entry);
                    }
                    foreach (var entry in placing)
                        order.Place(entry, entryOrder);
                    order.CloseHoles();
                }
                finally
                {
                    ListPool<Entry>.Release(placing);
                }
                var listed = limit > 0 ? Math.Min(limit, order.Count) : order.Count;
                var last = Math.Min(order.ChangedTo, listed - 1);
                // A child with an index of its own makes element and place differ: only a whole rebuild places it.
                for (var p = order.ChangedFrom; p <= last; p++)
                {
                    if (factory.GetIndex(order[p].Key) >= 0)
                        return false;
                }
                for (var p = order.ChangedFrom; p <= last; p++)
                    LinkElement(p, order[p]);
                for (var p = listed; p < listedCount; p++)
                    DeleteElement(Node!, p);
                listedCount = listed;
                WriteCount(Math.Max(initCount, listed));
                return true;
            }

            private void RecreateList(int taken, long oldCount, int limit, int initCount)
            {
                for (var i = 0; i < taken; i++)
                    changes[i].Queued = false;
                var free = ListPool<int>.Request();
                var listing = ListPool<Entry>.Request();
                try
                {
                    CollectChildren(listing);
                    var kept = 0;
                    for (var i = 0; i < listing.Count; i++)
                    {
                        if (factory.PreFilter(listing[i].Key))
                            listing[kept++] = listing[i];
                    }
                    listing.RemoveRange(kept, listing.Count - kept);
                    kept = 0;
                    for (var i = 0; i < listing.Count; i++)
                    {
                        if (factory.Filter(listing[i].Key))
                            listing[kept++] = listing[i];
                    }
                    listing.RemoveRange(kept, listing.Count - kept);
                    order.Fill(listing, entryOrder);
                    var listed = limit > 0 ? Math.Min(limit, order.Count) : order.Count;

                    var count = initCount;
                    for (var i = 0; i <= count; i++)
                        free.Add(i);
                    elementsFollowOrder = count >= 0;
                    for (var p = 0; p < listed; p++)
                    {
                        var entry = order[p];
                        var index = factory.GetIndex(entry.Key);
                        if (index < 0)
                        {
                            if (free.Count == 0)
                            {
                                Log.Warning("DBase", "List {0}: no free index for {1}; the key is left out", Node!.ToString(), entry.Key);
                                continue;
                            }
                            index = free[0];
                        }
                        else
                        {
                            elementsFollowOrder = false;
                            if (index > MaxIndex)
                            {
                                Log.Warning("DBase", "List {0}: index {1} of {2} is above {3}; the key is left out", Node!.ToString(), index, entry.Key, MaxIndex);
                                continue;
                            }
                        }
                        // Grow first, then take the index: growing after would hand the taken slot back as free.
                        if (index + 1 > count)
                        {
                            for (var i = Math.Max(count + 1, 0); i <= index + 1; i++)
                                free.Add(i);
                            count = index + 1;
                        }
                        free.Remove(index);
                        LinkElement(index, entry);
                    }
                    var written = writtenCount;
                    WriteCount(count);
                    listedCount = listed;
                    usedLimit = limit;
                    usedInitCount = initCount;

                    // Watching can write the tree (links below the target), so it runs over a copy of the entries.
                    listing.Clear();
                    listing.AddRange(entries.Values);
                    foreach (var entry in listing)
                        Watch(entry);

                    var node = Node!;
                    foreach (var index in free)
                        DeleteElement(node, index);
                    // Up to what this view last wrote too: "Count" may say less, and a list may outgrow MaxIndex.
                    var top = Math.Max(Math.Min(oldCount, MaxIndex + 1), written);
                    for (var i = (long)count; i < top; i++)
                        DeleteElement(node, (int)i);
                }
                finally
                {
                    ListPool<int>.Release(free);
                    ListPool<Entry>.Release(listing);
                }
            }

            /// <summary>Every existing target child in the target's order, with an entry for each; entries of children gone unheard are dropped.</summary>
            private void CollectChildren(List<Entry> found)
            {
                var stamp = ++rebuildStamp;
                foreach (var child in Target!.Values)
                {
                    if (!Exists(child))
                        continue;
                    var key = child.name!;
                    if (entries.TryGetValue(key, out var entry) && entry.Child != child)
                    {
                        Drop(entry);
                        entry = null;
                    }
                    if (entry == null)
                    {
                        entry = Entry.Obtain(this, key, child, nextOrdinal++);
                        entries.Add(key, entry);
                    }
                    entry.Seen = stamp;
                    found.Add(entry);
                }
                if (entries.Count == found.Count)
                    return;
                var gone = ListPool<Entry>.Request();
                try
                {
                    foreach (var entry in entries.Values)
                    {
                        if (entry.Seen != stamp)
                            gone.Add(entry);
                    }
                    foreach (var entry in gone)
                        Drop(entry);
                }
                finally
                {
                    ListPool<Entry>.Release(gone);
                }
            }

            /// <summary>Forgets the changes a rebuild took; gone children's entries are given back.</summary>
            private void FinishChanges(int taken)
            {
                for (var i = 0; i < taken; i++)
                {
                    var entry = changes[i];
                    // Queued again meanwhile: it is still in the list further on.
                    if (entry.Removed && !entry.Queued && entry.List == this)
                    {
                        Unwatch(entry);
                        entry.Release();
                    }
                }
                changes.RemoveRange(0, taken);
            }

            private void LinkElement(int index, Entry entry)
            {
                var shown = factory.Map(entry.Key) ?? entry.Child;
                Node!.QueryNode(ElementName(index), true)!.SetLink(shown, true);
            }

            private void WriteCount(int count)
            {
                Node!.QueryNode("Count", true)!.SetData((long)count);
                writtenCount = count;
            }

            private static void DeleteElement(TreeNode list, int index)
            {
                if (list.TryGetValue(ElementName(index), out var element))
                    element.DeleteData(true, false);
            }

            public void OnTargetChildExistenceChanged(string key, bool exists, TreeNode node)
            {
                if (!Committed)
                    return;
                MarkDirty();
                var present = Target!.TryGetValue(key, out var child) && Exists(child);
                if (entries.TryGetValue(key, out var entry))
                {
                    if (present && entry.Child == child)
                    {
                        Queue(entry);
                        return;
                    }
                    LeaveElement(entry);
                    Drop(entry);
                }
                if (present)
                {
                    entry = Entry.Obtain(this, key, child!, nextOrdinal++);
                    entries.Add(key, entry);
                    Queue(entry);
                }
            }

            /// <summary>
            /// Empties the element of a child that is going. Its link would otherwise move every later element down
            /// a slot as the child goes, while the next rebuild links again only the elements whose child changed.
            /// </summary>
            private void LeaveElement(Entry entry)
            {
                if (rebuilding)
                {
                    // The rebuild is linking elements right now: the next one starts over.
                    rebuildWholly = true;
                    return;
                }
                if (rebuildWholly || !elementsFollowOrder || entry.Position < 0 || entry.Position >= listedCount)
                    return;
                var element = Node!.QueryNode(ElementName(entry.Position), false);
                if (element != null && element.IsLinkTo(entry.Child!))
                    element.DeleteData(false, false);
            }

            /// <summary>Gives back every entry after its callbacks were unsubscribed.</summary>
            private void ReleaseEntries()
            {
                order.Clear();
                foreach (var entry in entries.Values)
                    entry.Release();
                foreach (var entry in changes)
                {
                    if (entry.Removed && entry.List == this)
                        entry.Release();
                }
                entries.Clear();
                changes.Clear();
                ResetState();
            }

            /// <summary>A tree reset gives the value back without a stash: its callbacks may still sit on reset nodes.</summary>
            private void ForgetEntries()
            {
                order.Clear();
                foreach (var entry in entries.Values)
                    entry.Forget();
                foreach (var entry in changes)
                    entry.Forget();
                entries.Clear();
                changes.Clear();
                ResetState();
            }

            private void ResetState()
            {
                nextOrdinal = 0;
                rebuildWholly = true;
                writtenCount = -1;
                elementsFollowOrder = false;
                listedCount = 0;
            }
        }
    }
}
