using System.Runtime.CompilerServices;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>Every node whose value changed since the last publication; its pre-batch value is on the node.</summary>
        public static readonly CachedNodeSet CachedNodeData = new();

        /// <summary>Every node whose child-data flag changed; the flag before its latest change is on the node.</summary>
        public static readonly CachedNodeSet CachedNodeHasChildData = new();

        // This node's change-cache entries: slot + 1 in the set (0 for none) and the cached value.
        private int cachedDataSlot;
        private NodeData? cachedData;
        private int cachedChildDataSlot;
        private bool cachedHasChildData;

        private bool HasCachedChildData => cachedChildDataSlot != 0;

        /// <summary>
        /// Links held by nodes with a change-cache entry, counted since both sets were last empty (a link that left
        /// again still counts): while there is any, a pass is ordered from its nodes, not from its slots.
        /// </summary>
        private static int cachedLinks;

        private void CountIfLink(NodeData? value)
        {
            if (value is LinkData)
                cachedLinks++;
        }

        /// <summary>Enters or replaces this node's pre-batch value.</summary>
        private void SetCachedData(NodeData? before)
        {
            if (cachedDataSlot == 0)
            {
                cachedDataSlot = CachedNodeData.Add(this) + 1;
                CountIfLink(data);
            }
            cachedData = before;
        }

        /// <summary>Takes this node's pre-batch value out of the change cache; false when it had none.</summary>
        private bool TakeCachedData(out NodeData? before)
        {
            before = cachedData;
            if (cachedDataSlot == 0)
                return false;
            CachedNodeData.Remove(cachedDataSlot - 1);
            cachedDataSlot = 0;
            cachedData = null;
            return true;
        }

        private bool TakeCachedChildData(out bool before)
        {
            before = cachedHasChildData;
            if (cachedChildDataSlot == 0)
                return false;
            CachedNodeHasChildData.Remove(cachedChildDataSlot - 1);
            cachedChildDataSlot = 0;
            cachedHasChildData = false;
            return true;
        }

        public void SetData<T>(T value)
        {
            // Strings and every other reference are object values, whatever type the caller wrote them as.
            if (!typeof(T).IsValueType && typeof(T) != typeof(object))
            {
                SetData<object>(value!);
                return;
            }
            if (data is NodeData<T> current)
            {
                if (NodeData<T>.ValueEquals(current.Value, value))
                    return;
                if (typeof(T).IsValueType && TakesInPlaceWrites)
                {
                    ReplaceCached(current, value);
                    return;
                }
            }
            var newData = NodeDataPool<T>.Instance.Request();
            newData.Node = this;
            newData.Value = value;
            SetNodeData(newData);
        }

        /// <summary>
        /// A write of a plain value over an announced plain value of its type, on a node without internal callbacks
        /// (links and list views have them), changes the value where it is and keeps a copy of the pre-batch value in
        /// the change cache: what subscribers are told is the same, and the node's value object stays where it was
        /// made, beside its node, instead of moving through the pool at every batch.
        /// </summary>
        private void ReplaceCached<T>(NodeData<T> current, T value)
        {
            var firstInBatch = cachedDataSlot == 0;
            if (firstInBatch)
            {
                var preBatch = NodeDataPool<T>.Instance.Request();
                preBatch.Node = this;
                preBatch.Value = current.Value;
                SetCachedData(preBatch);
            }
            current.Value = value;
            current.ValueChangedInPlace();
            // Back to the pre-batch value: nothing to publish.
            if (!firstInBatch && cachedData != null && cachedData.CompareData(current))
            {
                TakeCachedData(out var preBatch);
                preBatch!.Retain();
            }
            ExecuteDataPublishInternal(DataExistence.Updated);
        }

        /// <summary>Replaces the value (null for none), takes ownership of data and fires the internal callbacks.</summary>
        public virtual void SetNodeData(NodeData? newData)
        {
            var old = data;
            if (old != null && old.CompareData(newData))
            {
                newData!.Retain();
                return;
            }
            if (newData == null && old == null)
            {
                TryRetainEmptyLeaf();
                return;
            }
            var hadSomething = (old != null && old.ContainsData) || hasChildData || (old != null && old.ContainsChildData2);
            var exist = !hadSomething ? DataExistence.Created : newData != null ? DataExistence.Updated : DataExistence.Deleted;

            if (cachedDataSlot != 0)
            {
                var preBatch = cachedData;
                // The intermediate value never reaches subscribers.
                old?.Drop();
                if ((newData == null && preBatch == null) || (preBatch != null && preBatch.CompareData(newData)))
                {
                    TakeCachedData(out _);
                    preBatch?.Retain();
                }
            }
            else
            {
                // Entered before the old value is stashed, as the stash may write other nodes.
                SetCachedData(null);
                cachedData = (NodeData?)CacheInfoNodeDataPool.Record(this) ?? old;
                old?.Stash();
            }

            data = newData;
            CountIfLink(newData);
            if (newData == null)
                TryUpdateHasChildDataTo(false);
            parent?.TryUpdateHasChildDataTo(newData != null);

            if (newData != null)
            {
                var before = published;
                published = 1;
                try
                {
                    newData.Commit();
                }
                finally
                {
                    published = before == 2 ? 2 : 0;
                }
            }
            if (exist == DataExistence.Deleted && hasChildData)
                exist = DataExistence.Updated;
            ExecuteDataPublishInternal(exist);
        }

        public void TryUpdateHasChildDataTo(bool has)
        {
            if (parent == null)
                return;
            DataExistence change;
            if (has)
            {
                if (hasChildData)
                    return;
                change = DataExistence.Created;
            }
            else
            {
                if (!hasChildData)
                    return;
                foreach (var child in Values)
                {
                    if (child.data != null || child.hasChildData)
                        return;
                }
                if (data != null && data.ContainsChildData)
                    return;
                // A node that keeps a value of its own still exists: telling links "Deleted" would drop them.
                change = data != null && data.ContainsData ? DataExistence.Updated : DataExistence.Deleted;
            }
            SetNodeChildDataWithoutPublish(has);
            parent.TryUpdateHasChildDataTo(has);
            ExecuteDataPublishInternal(change);
        }

        public virtual void SetNodeChildDataWithoutPublish(bool has)
        {
            if (cachedChildDataSlot == 0)
            {
                cachedChildDataSlot = CachedNodeHasChildData.Add(this) + 1;
                CountIfLink(data);
            }
            cachedHasChildData = hasChildData;
            hasChildData = has;
        }

        /// <summary>Tells the internal callbacks (links, list views, the Lua mirror) at once.</summary>
        public virtual void ExecuteDataPublishInternal(DataExistence exist)
        {
            if (published == 1)
            {
                // No internal callbacks while the node is being created, but a user publication of it that
                // this change made outdated must still stop.
                existenceSubscriber?.CancelOutdated(exist);
                if (exist != DataExistence.Updated)
                    parent?.childExistenceSubscriber?.CancelOutdated(name!, exist != DataExistence.Deleted);
                return;
            }
            if (exist != DataExistence.Updated && parent?.childExistenceSubscriber != null)
                parent.childExistenceSubscriber.PublishInternal(name!, exist != DataExistence.Deleted, parent);
            existenceSubscriber?.PublishInternal(exist, this);
        }

        /// <summary>Content of a list slot, as the shifting of list elements sees it.</summary>
        private bool HasSlotContent => data != null ? data.ContainsData || data.ContainsChildData : hasChildData;

        public void DeleteData(bool includeChildren, bool parseArray)
        {
            var node = this;
            if (parseArray && HasData && parent != null && TryParseIndex(name, out var index)
                && parent.TryGetValue("Count", out var countNode) && countNode.GetData<long>(out var count))
            {
                node = CompactList(index, count);
                if (node == null)
                    return;
            }
            node.DeleteDataInternal(includeChildren);
        }

        private void DeleteDataInternal(bool includeChildren)
        {
            if (includeChildren && hasChildData)
            {
                var queue = IteratingNodePool.Request();
                try
                {
                    EnqueueAllDescendantNodes(queue);
                    if (queue.Count == 0)
                        TryUpdateHasChildDataTo(false);
                    while (queue.Count > 0)
                        queue.Dequeue().DeleteData(false, false);
                }
                finally
                {
                    queue.Clear();
                    IteratingNodePool.Release(queue);
                }
            }
            else
            {
                TryUpdateHasChildDataTo(false);
            }
            SetNodeData(null);
        }

        /// <summary>
        /// Moves every element above this one down by one slot (holes move too) and shrinks "Count";
        /// returns the slot that is left to delete, or null when none is.
        /// </summary>
        private TreeNode? CompactList(int index, long count)
        {
            var list = parent!;
            if (index >= count)
                return this;
            // Slots above the highest present element are all empty: no need to walk a huge "Count".
            var top = (int)Math.Min(count - 1, HighestIndex(list));
            for (var k = index + 1; k <= top; k++)
            {
                var source = list.QueryNode(ElementName(k), false);
                if (source != null && source.HasSlotContent)
                {
                    CloneNodeTreeData(source, list.QueryNode(ElementName(k - 1), true)!);
                }
                else
                {
                    list.QueryNode(ElementName(k - 1), false)?.DeleteDataInternal(true);
                }
            }
            var last = list.QueryNode(ElementName(top), false);
            list.QueryNode("Count", true)!.SetData(count - 1);
            return last;
        }

        /// <summary>The largest element index among the children, -1 when there is none.</summary>
        private static int HighestIndex(TreeNode list)
        {
            var highest = -1;
            foreach (var key in list.Keys)
            {
                if (TryParseIndex(key, out var i) && i > highest)
                    highest = i;
            }
            return highest;
        }

        /// <summary>Only the canonical decimal text names an element: "7" is element 7, "007" and "+7" are not.</summary>
        public static bool TryParseIndex(string? text, out int index)
        {
            index = 0;
            if (string.IsNullOrEmpty(text) || text.Length > 10 || (text.Length > 1 && text[0] == '0'))
                return false;
            long value = 0;
            foreach (var c in text)
            {
                if (c < '0' || c > '9')
                    return false;
                value = value * 10 + (c - '0');
            }
            if (value > int.MaxValue)
                return false;
            index = (int)value;
            return true;
        }

        /// <summary>Makes the subtree at to a copy of the subtree at from.</summary>
        public static void CloneNodeTreeData(TreeNode from, TreeNode to)
        {
            if (from == to)
                return;
            if (from.data != null && from.data.IsIndependent)
            {
                var copy = from.data.Clone(false);
                copy.Node = to;
                to.SetNodeData(copy);
            }
            else if (to.data != null && to.data.IsIndependent)
            {
                to.SetNodeData(null);
            }

            var keys = Orv.CommonUtils.ListPool<string>.Request();
            try
            {
                keys.AddRange(to.Keys);
                foreach (var key in keys)
                {
                    if (!to.TryGetValue(key, out var child) || (child.data != null && !child.data.IsIndependent))
                        continue;
                    if (!from.TryGetValue(key, out var source) || !source.HasData)
                        child.DeleteData(true, false);
                }
            }
            finally
            {
                Orv.CommonUtils.ListPool<string>.Release(keys);
            }
            // A clean-up above may have pruned to itself; never write under a released node.
            if (to.Depth == 0 && to.parent == null)
                return;
            foreach (var pair in from)
                CloneNodeTreeData(pair.Value, to.QueryNode(pair.Key, true)!);
        }

        /// <summary>Opens space empty list slots at this node's index; false when this is no list element.</summary>
        public bool InsertIndexSpace(int space)
        {
            if (space < 1)
            {
                Log.Warning("DBase", "InsertIndexSpace of {0} at {1} refused: the space must be at least 1", space, ToString());
                return false;
            }
            if (parent == null || !TryParseIndex(name, out var index)
                || !parent.TryGetValue("Count", out var countNode) || !countNode.GetData<long>(out var count))
                return false;
            if ((long)index + space > int.MaxValue || count + space > int.MaxValue)
            {
                Log.Warning("DBase", "InsertIndexSpace of {0} at {1} refused: the list would be too long", space, ToString());
                return false;
            }
            var list = parent;
            var top = (int)Math.Min(count - 1, HighestIndex(list));
            for (var k = top; k >= index; k--)
            {
                var source = list.QueryNode(ElementName(k), false);
                if (source != null)
                    CloneNodeTreeData(source, list.QueryNode(ElementName(k + space), true)!);
            }
            var lastOpened = Math.Min(index + space - 1, top);
            for (var k = index; k <= lastOpened; k++)
                list.QueryNode(ElementName(k), false)?.DeleteData(true, false);
            list.QueryNode("Count", true)!.SetData(count + space);
            return true;
        }
    }
}
