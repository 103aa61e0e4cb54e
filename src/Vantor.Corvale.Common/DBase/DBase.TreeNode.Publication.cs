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

        private static readonly PublishOrder PublishOrderComparer = new();

        /// <summary>Change-cache entries beyond which an emptied cache is cleared at the end of a publication.</summary>
        private const int KeptCacheSlots = 256;

        /// <summary>
        /// Most entries the change cache held at a pass since it was last cleared. An emptied map still walks every
        /// slot it once used, so after one large batch every later pass would pay for that batch again.
        /// </summary>
        private static int cachePeak;

        public static bool IsPublishing => publishing;

        public static void PublishAllUpdates()
        {
            PublishCalled = true;
            if (!DeferredPublish)
                ProcessDeferredPublications();
        }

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
                        var node = PublishingNode[i];
                        if (node.Depth <= 0)
                        {
                            DiscardCacheEntries(node);
                            continue;
                        }
                        var announced = CachedNodeHasChildData.ContainsKey(node) && node.PublishChildData();
                        if (CachedNodeData.ContainsKey(node))
                        {
                            // Announce a value change the child-data rule did not already cover.
                            if (announced)
                            {
                                node.DiscardCachedData();
                                if (node.data == null && !node.hasChildData)
                                    node.TryRetainEmptyLeaf();
                            }
                            else
                                node.PublishData();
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

        public static int PreparePublishingNodes()
        {
            NodeData.ProcessDirtyData();
            if (CachedNodeData.Count == 0 && CachedNodeHasChildData.Count == 0)
                return 0;
            cachePeak = Math.Max(cachePeak, CachedNodeData.Count + CachedNodeHasChildData.Count);
            PublishingNode.EnsureCapacity(CachedNodeData.Count + CachedNodeHasChildData.Count);
            foreach (var node in CachedNodeHasChildData.Keys)
            {
                if (node.Depth <= 0)
                    InvalidCachedNode.Add(node);
                else
                    PublishingNode.Add(node);
            }
            foreach (var node in CachedNodeData.Keys)
            {
                if (node.Depth <= 0)
                    InvalidCachedNode.Add(node);
                else if (!CachedNodeHasChildData.ContainsKey(node))
                    PublishingNode.Add(node);
            }
            foreach (var node in InvalidCachedNode)
                DiscardCacheEntries(node);
            InvalidCachedNode.Clear();

            if (PublishingNode.Count > 1)
            {
                CompareDebugData.Clear();
                compareDebugDropped = 0;
                try
                {
                    PublishingNode.Sort(PublishOrderComparer);
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException)
                {
                    // An inconsistent order for this set of nodes: publish in whatever order the sort left.
                    Log.Error(SortLog());
                }
            }
            return PublishingNode.Count;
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
            CachedNodeHasChildData.Remove(node);
            node.DiscardCachedData();
        }

        private void DiscardCachedData()
        {
            if (CachedNodeData.Remove(this, out var cached))
                cached?.Retain();
        }

        public static int CompareNodeByDepth(TreeNode x, TreeNode y)
        {
            CompareType type;
            int result;
            if (x == y)
            {
                type = CompareType.SameNode;
                result = 0;
            }
            else
            {
                var xToY = x.data is LinkData xLink && xLink.Target == y;
                var yToX = y.data is LinkData yLink && yLink.Target == x;
                if (xToY && !yToX)
                {
                    type = CompareType.XLinkToY;
                    result = 1;
                }
                else if (yToX && !xToY)
                {
                    type = CompareType.YLinkToX;
                    result = -1;
                }
                else
                {
                    var xUnder = IsUnderlined(x);
                    var yUnder = IsUnderlined(y);
                    if (xUnder && !yUnder)
                    {
                        type = CompareType.UnderlineX;
                        result = 1;
                    }
                    else if (yUnder && !xUnder)
                    {
                        type = CompareType.UnderlineY;
                        result = -1;
                    }
                    else
                    {
                        type = CompareType.Default;
                        // The fields behind Depth and name: this runs for every comparison of a pass.
                        result = y.m_depth - x.m_depth;
                    }
                }
            }
            // Records are only made while there is room to keep them: the sort calls this on every comparison.
            if (CompareDebugData.Count < MaxCompareRecords)
                CompareDebugData.Add(new CompareRecord(x, y) { Result = type });
            else
                compareDebugDropped++;
            return result;
        }

        private static bool IsUnderlined(TreeNode node)
        {
            var name = node.m_name;
            return name != null && name.Length >= 2 && name[0] == '_' && name[1] == '_';
        }

        public void PublishData()
        {
            CachedNodeData.Remove(this, out var before);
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
            CachedNodeHasChildData.Remove(this, out var before);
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
            foreach (var cached in CachedNodeData.Values)
                cached?.Retain();
            CachedNodeData.Clear();
            CachedNodeHasChildData.Clear();
            NodeData.AllDirtyDataQueue.Clear();
            NodeData.AllDirtyData.Clear();
        }
    }
}
