using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>Comparisons kept for the sort-failure log; later ones are only counted.</summary>
        private const int MaxCompareRecords = 256;

        /// <summary>Comparisons written into one sort-failure log entry.</summary>
        private const int MaxLoggedCompareRecords = 32;

        /// <summary>Passes one publication runs before it gives up on callbacks that keep writing the tree.</summary>
        public const int MaxPublishPasses = 1000;

        public static bool DeferredPublish;
        public static bool PublishCalled;
        public static readonly List<TreeNode> PublishingNode = new();
        public static readonly List<TreeNode> InvalidCachedNode = new();
        public static readonly List<CompareRecord> CompareDebugData = new();

        private static int compareDebugDropped;

        /// <summary>Set for the whole publication loop, dirty pass included, so it is never re-entered.</summary>
        private static bool publishing;

        /// <summary>Change-cache entries beyond which an emptied cache is cleared at the end of a publication.</summary>
        private const int KeptCacheSlots = 256;

        /// <summary>
        /// Most entries the change cache held at a pass since it was last cleared. An emptied set still walks every
        /// slot it once used, so after one large batch every later pass would pay for that batch again.
        /// </summary>
        private static int cachePeak;

        public static bool IsPublishing => publishing;

        /// <summary>No value or child-data change cached and no list view to rebuild.</summary>
        private static bool NothingPending
            => CachedNodeData.Count == 0 && CachedNodeHasChildData.Count == 0 && NodeData.AllDirtyDataQueue.Count == 0;

        public static void PublishAllUpdates()
        {
            PublishCalled = true;
            if (!DeferredPublish)
                ProcessDeferredPublications();
        }

        /// <summary>
        /// <see cref="PublishAllUpdates"/> after a write of node. When that write is the whole batch (the one change
        /// cached, no child-data change, nothing dirty), the node is published at once without preparing a pass;
        /// whatever its callbacks write is published by the loop as usual.
        /// </summary>
        internal static void PublishWrite(TreeNode node)
        {
            if (!DeferredPublish && !publishing && CachedNodeData.Count == 1 && CachedNodeHasChildData.Count == 0
                && NodeData.AllDirtyDataQueue.Count == 0 && node.Depth > 0 && node.TakeCachedData(out var before))
            {
                PublishCalled = false;
                publishing = true;
                try
                {
                    node.PublishData(before);
                }
                finally
                {
                    publishing = false;
                }
                if (NothingPending)
                    return;
            }
            PublishAllUpdates();
        }

        /// <summary>
        /// A published write of a plain value over an announced plain value of its type, with nothing else pending and
        /// no internal callback on the node (links and list views have them), changes the value where it is and tells
        /// the subscribers at once: no new value object, no change-cache entry, no pass. False when the write needs the
        /// general path.
        /// </summary>
        internal bool TryReplaceInPlace<T>(T value)
        {
            if (!typeof(T).IsValueType || DeferredPublish || publishing || !NothingPending
                || data is not NodeData<T> current || !TakesInPlaceWrites)
                return false;
            if (NodeData<T>.ValueEquals(current.Value, value))
                return true;
            current.Value = value;
            current.ValueChangedInPlace();
            PublishCalled = false;
            publishing = true;
            try
            {
                ExecuteDataPublish(DataExistence.Updated);
            }
            finally
            {
                publishing = false;
            }
            // Whatever the callbacks wrote is published as usual.
            if (!NothingPending)
                PublishAllUpdates();
            return true;
        }

        /// <summary>
        /// Announced, attached and without internal callbacks (links and list views register those): a plain value of
        /// the same type here may change where it is.
        /// </summary>
        private bool TakesInPlaceWrites
            => published == 2 && m_depth > 0 && (existenceSubscriber == null || existenceSubscriber.callbacks0.Count == 0);

        public static bool EnableDeferredPublish(bool enable)
        {
            if (DeferredPublish == enable)
                return false;
            if (enable)
            {
                DeferredPublish = true;
                return true;
            }
            try
            {
                if (PublishCalled)
                    ProcessDeferredPublications();
            }
            finally
            {
                // A failing callback must not leave the tree deferred for good.
                DeferredPublish = false;
            }
            return true;
        }

        public static void ProcessDeferredPublications()
        {
            PublishCalled = false;
            if (publishing)
                return;
            publishing = true;
            try
            {
                int n;
                var passes = 0;
                // Values marked dirty by the last rebuilds keep the loop going even when nothing else changed.
                while ((n = PreparePublishingNodes()) > 0 || NodeData.AllDirtyDataQueue.Count > 0)
                {
                    if (++passes > MaxPublishPasses)
                    {
                        // What is left stays in the change cache for the next publication.
                        Log.Warning("DBase", "Publication stopped after {0} passes: callbacks keep writing the tree", MaxPublishPasses);
                        break;
                    }
                    for (var i = 0; i < n && i < PublishingNode.Count; i++)
                    {
                        PrefetchAhead(i);
                        var node = PublishingNode[i];
                        if (node.Depth <= 0)
                        {
                            DiscardCacheEntries(node);
                            continue;
                        }
                        // Most passes change no child-data flag: skip the look-up then.
                        var announced = node.HasCachedChildData && node.PublishChildData();
                        if (node.TakeCachedData(out var before))
                        {
                            // Announce a value change the child-data rule did not already cover.
                            if (announced)
                            {
                                before?.Retain();
                                if (node.data == null && !node.hasChildData)
                                    node.TryRetainEmptyLeaf();
                            }
                            else
                                node.PublishData(before);
                        }
                    }
                    PublishingNode.Clear();
                }
            }
            finally
            {
                // Unprocessed nodes keep their cache entries for the next pass.
                PublishingNode.Clear();
                publishing = false;
                if (cachePeak > KeptCacheSlots && CachedNodeData.Count == 0 && CachedNodeHasChildData.Count == 0)
                {
                    CachedNodeData.Clear();
                    CachedNodeHasChildData.Clear();
                    cachePeak = 0;
                }
            }
        }

        /// <summary>Nodes asked for this many turns ahead, their values half as many: enough to cover a fetch from memory.</summary>
        private const int PrefetchDistance = 16;

        /// <summary>A large pass visits nodes spread over the heap: fetch the nodes, then their values, ahead of their turn.</summary>
        private static void PrefetchAhead(int i)
        {
            var count = PublishingNode.Count;
            if (count < 2 * PrefetchDistance)
                return;
            if (i + PrefetchDistance < count)
                Prefetch(PublishingNode[i + PrefetchDistance]);
            if (i + (PrefetchDistance / 2) < count)
            {
                var next = PublishingNode[i + (PrefetchDistance / 2)];
                CachePrefetch.Object(next.data, CachePrefetch.SmallObject);
                CachePrefetch.Object(next.cachedData, CachePrefetch.SmallObject);
            }
        }

        public static int PreparePublishingNodes()
        {
            NodeData.ProcessDirtyData();
            if (CachedNodeData.Count == 0 && CachedNodeHasChildData.Count == 0)
            {
                cachedLinks = 0;
                return 0;
            }
            var size = CachedNodeData.Count + CachedNodeHasChildData.Count;
            cachePeak = Math.Max(cachePeak, size);
            // Filled through a span: a store into the list's array checks the node's type, a visit to every node.
            var start = PublishingNode.Count;
            EnsureOrderScratch(start + size);
            CollectionsMarshal.SetCount(PublishingNode, start + size);
            var pass = CollectionsMarshal.AsSpan(PublishingNode);
            var count = start;
            // Without links the order needs only what the slots keep, and without child-data entries no node is in
            // both sets: a large pass is then collected without visiting its nodes.
            var keyed = cachedLinks == 0;
            var children = CachedNodeHasChildData;
            if (keyed && children.Count == 0)
            {
                count = PlaceFromSlots(CachedNodeData, pass, start);
                CollectionsMarshal.SetCount(PublishingNode, count);
                DiscardInvalidCachedNodes();
                return PublishingNode.Count;
            }
            for (var i = 0; i < children.Used; i++)
            {
                if (children[i] is not { } node)
                    continue;
                if (children.DepthAt(i) <= 0)
                    InvalidCachedNode.Add(node);
                else
                    AddToPass(pass, ref count, node, keyed, children.DepthAt(i), children.UnderlinedAt(i));
            }
            var values = CachedNodeData;
            var both = children.Count > 0;
            for (var i = 0; i < values.Used; i++)
            {
                if (values[i] is not { } node)
                    continue;
                if (values.DepthAt(i) <= 0)
                    InvalidCachedNode.Add(node);
                else if (!both || !node.HasCachedChildData)
                    AddToPass(pass, ref count, node, keyed, values.DepthAt(i), values.UnderlinedAt(i));
            }
            CollectionsMarshal.SetCount(PublishingNode, count);
            DiscardInvalidCachedNodes();

            if (PublishingNode.Count > 1)
            {
                CompareDebugData.Clear();
                compareDebugDropped = 0;
                SortPublishingNodes();
            }
            return PublishingNode.Count;
        }

        private static void DiscardInvalidCachedNodes()
        {
            if (InvalidCachedNode.Count == 0)
                return;
            foreach (var node in InvalidCachedNode)
                DiscardCacheEntries(node);
            InvalidCachedNode.Clear();
        }

        internal static string SortLog()
        {
            var text = new StringBuilder();
            text.Append("PublishingNode sort log\n");
            var shown = Math.Min(CompareDebugData.Count, MaxLoggedCompareRecords);
            for (var i = 0; i < shown; i++)
            {
                var r = CompareDebugData[i];
                text.Append("Compare:\n");
                text.AppendFormat("\t{0}\n", r.X);
                text.AppendFormat("\t{0}\n", r.Y);
                text.AppendFormat("\tResult = {0}, XDepth = {1}, YDepth = {2}, XSeqID = {3}, YSeqID = {4}\n",
                    r.Result, r.XDepth, r.YDepth, r.XSeqID, r.YSeqID);
            }
            var more = CompareDebugData.Count - shown + compareDebugDropped;
            if (more > 0)
                text.AppendFormat("... {0} more comparisons\n", more);
            return text.ToString();
        }

        private static void DiscardCacheEntries(TreeNode node)
        {
            node.TakeCachedChildData(out _);
            node.DiscardCachedData();
        }

        private void DiscardCachedData()
        {
            if (TakeCachedData(out var cached))
                cached?.Retain();
        }

        public void PublishData()
        {
            TakeCachedData(out var before);
            PublishData(before);
        }

        /// <summary>Publishes the value change whose pre-batch value before the caller took out of the change cache.</summary>
        private void PublishData(NodeData? before)
        {
            try
            {
                // Whether subscribers were last told the node exists: the cached value only shows the node at its
                // first write of the batch, which may already differ from what was published.
                var existed = published == 2;
                if (!existed)
                {
                    var existsNow = (data != null && data.ContainsData) || hasChildData || (data != null && data.ContainsChildData2);
                    if (existsNow)
                        ExecuteDataPublish(DataExistence.Created);
                }
                else
                {
                    ExecuteDataPublish(HasData2 ? DataExistence.Updated : DataExistence.Deleted);
                }
            }
            finally
            {
                before?.Retain();
            }
            if (data == null && !hasChildData)
                TryRetainEmptyLeaf();
        }

        /// <summary>Publishes a change of the child-data flag; returns whether anything was announced.</summary>
        public bool PublishChildData()
        {
            TakeCachedChildData(out var before);
            var announced = false;
            if (!hasChildData && !HasSelfData)
            {
                if (before || published == 2)
                {
                    ExecuteDataPublish(DataExistence.Deleted);
                    announced = true;
                }
            }
            else if (hasChildData && (!before || published != 2))
            {
                ExecuteDataPublish(DataExistence.Created);
                announced = true;
            }
            if (data == null && !hasChildData)
                TryRetainEmptyLeaf();
            return announced;
        }

        /// <summary>Invokes the user callbacks for one published change of this node.</summary>
        public virtual void ExecuteDataPublish(DataExistence exist)
        {
            if (exist == DataExistence.Created)
                published = 1;
            try
            {
                if (exist != DataExistence.Updated)
                    parent?.childExistenceSubscriber?.Publish(name!, exist != DataExistence.Deleted);
                existenceSubscriber?.Publish(exist);
            }
            finally
            {
                // Never leave the node marked "being created": its internal callbacks would stay silent.
                if (exist == DataExistence.Created)
                    published = 2;
                else if (exist == DataExistence.Deleted)
                    published = 0;
            }
        }

        public static void ResetStatic()
        {
            DeferredPublish = false;
            PublishingNode.Clear();
            InvalidCachedNode.Clear();
            for (var i = 0; i < CachedNodeData.Used; i++)
            {
                if (CachedNodeData[i] is { } node && node.TakeCachedData(out var cached))
                    cached?.Retain();
            }
            for (var i = 0; i < CachedNodeHasChildData.Used; i++)
                CachedNodeHasChildData[i]?.TakeCachedChildData(out _);
            CachedNodeData.Clear();
            CachedNodeHasChildData.Clear();
            cachedLinks = 0;
            NodeData.AllDirtyDataQueue.Clear();
            NodeData.AllDirtyData.Clear();
        }
    }
}
