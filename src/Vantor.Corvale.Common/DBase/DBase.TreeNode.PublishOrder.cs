using System.Runtime.InteropServices;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>The full sort's order as a reused delegate: a sort through a comparer object allocates on every call.</summary>
        private static readonly Comparison<PublishKey> PublishOrder = (x, y) => Compare(in x, in y);

        // Scratch of the pass being ordered, reused and grown to the largest pass in one step.
        private static PublishKey[] collectedKeys = new PublishKey[64];
        private static PublishKey[] orderedKeys = new PublishKey[64];
        private static int[] depthStarts = new int[64];

        /// <summary>
        /// Orders the pass by <see cref="CompareNodeByDepth"/>. Without links to other nodes of the pass that order
        /// is deepest first, with "__" names after all others, so the nodes are placed by depth in one pass and the
        /// comparer only checks neighbours. A pass with such links, or one the check refuses, is sorted in full from
        /// the order the nodes were collected in, as every pass used to be.
        /// </summary>
        private static void SortPublishingNodes()
        {
            var count = PublishingNode.Count;
            var collected = collectedKeys.AsSpan(0, count);
            var ordered = orderedKeys.AsSpan(0, count);
            var minDepth = int.MaxValue;
            var maxDepth = int.MinValue;
            var linked = false;
            foreach (ref readonly var key in collected)
            {
                minDepth = Math.Min(minDepth, key.Depth);
                maxDepth = Math.Max(maxDepth, key.Depth);
                linked |= key.LinkTarget != null && IsInPass(key.LinkTarget);
            }

            var placed = false;
            if (!linked)
            {
                PlaceByDepth(collected, ordered, minDepth, maxDepth);
                placed = InOrder(ordered);
            }
            if (!placed)
            {
                CompareDebugData.Clear();
                compareDebugDropped = 0;
                try
                {
                    collected.Sort(PublishOrder);
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException)
                {
                    // An inconsistent order for this set of nodes: publish in whatever order the sort left.
                    Log.Error(SortLog());
                }
            }
            var result = placed ? ordered : collected;
            var pass = CollectionsMarshal.AsSpan(PublishingNode);
            for (var i = 0; i < count; i++)
                pass[i] = result[i].Node;
            collected.Clear();
            ordered.Clear();
        }

        /// <summary>Room for the keys of a pass of up to size nodes.</summary>
        private static void EnsureOrderScratch(int size)
        {
            if (collectedKeys.Length >= size)
                return;
            size = Math.Max(size, collectedKeys.Length * 2);
            collectedKeys = new PublishKey[size];
            orderedKeys = new PublishKey[size];
        }

        /// <summary>
        /// Adds a node to the pass being prepared with its key: from its slot's depth and name when the pass holds
        /// no link, else from the node while it is at hand (a pass of one node, which needs no ordering, then takes
        /// no key).
        /// </summary>
        private static void AddToPass(Span<TreeNode> pass, ref int count, TreeNode node, bool keyed, int depth, bool underlined)
        {
            var index = count;
            if (keyed)
                collectedKeys[index] = new PublishKey(node, depth, underlined);
            else
            {
                if (index == 1)
                    collectedKeys[0] = new PublishKey(pass[0]);
                if (index > 0)
                    collectedKeys[index] = new PublishKey(node);
            }
            pass[index] = node;
            count++;
        }

        private static bool IsInPass(TreeNode node)
            => node.m_depth > 0 && (node.HasCachedData || node.HasCachedChildData);

        /// <summary>
        /// Places a pass of value changes only, none of them a link, into pass from start by the depths and names
        /// their slots keep (the order <see cref="PlaceByDepth"/> gives), without visiting a node or making keys;
        /// returns the end of the pass. Detached nodes go to <see cref="InvalidCachedNode"/>.
        /// </summary>
        private static int PlaceFromSlots(CachedNodeSet values, Span<TreeNode> pass, int start)
        {
            var minDepth = int.MaxValue;
            var maxDepth = int.MinValue;
            for (var i = 0; i < values.Used; i++)
            {
                if (values[i] is not { } node)
                    continue;
                var depth = values.DepthAt(i);
                if (depth <= 0)
                {
                    InvalidCachedNode.Add(node);
                    continue;
                }
                minDepth = Math.Min(minDepth, depth);
                maxDepth = Math.Max(maxDepth, depth);
            }
            if (minDepth > maxDepth)
                return start;
            var depths = maxDepth - minDepth + 1;
            var starts = DepthStarts(depths);
            for (var i = 0; i < values.Used; i++)
            {
                if (values[i] != null && values.DepthAt(i) > 0)
                    starts[Slot(values.UnderlinedAt(i), values.DepthAt(i), maxDepth, depths) + 1]++;
            }
            Accumulate(starts);
            for (var i = 0; i < values.Used; i++)
            {
                if (values[i] is { } node && values.DepthAt(i) > 0)
                    pass[start + starts[Slot(values.UnderlinedAt(i), values.DepthAt(i), maxDepth, depths)]++] = node;
            }
            return start + starts[^1];
        }

        /// <summary>The cleared counters of a counting sort over depths depths, plain and "__" names apart.</summary>
        private static Span<int> DepthStarts(int depths)
        {
            var slots = 2 * depths + 1;
            if (depthStarts.Length < slots)
                depthStarts = new int[Math.Max(slots, depthStarts.Length * 2)];
            var starts = depthStarts.AsSpan(0, slots);
            starts.Clear();
            return starts;
        }

        /// <summary>Turns counts (each one place up) into the first position of each slot.</summary>
        private static void Accumulate(Span<int> starts)
        {
            for (var i = 1; i < starts.Length; i++)
                starts[i] += starts[i - 1];
        }

        /// <summary>A stable counting sort: plain names deepest first, then "__" names deepest first.</summary>
        private static void PlaceByDepth(ReadOnlySpan<PublishKey> from, Span<PublishKey> to, int minDepth, int maxDepth)
        {
            var depths = maxDepth - minDepth + 1;
            var starts = DepthStarts(depths);
            foreach (ref readonly var key in from)
                starts[Slot(key, maxDepth, depths) + 1]++;
            Accumulate(starts);
            foreach (ref readonly var key in from)
                to[starts[Slot(key, maxDepth, depths)]++] = key;
        }

        private static int Slot(in PublishKey key, int maxDepth, int depths) => Slot(key.Underlined, key.Depth, maxDepth, depths);

        private static int Slot(bool underlined, int depth, int maxDepth, int depths) => (underlined ? depths : 0) + maxDepth - depth;

        /// <summary>Checks each neighbour pair with the comparer, which records the comparisons as a sort does.</summary>
        private static bool InOrder(ReadOnlySpan<PublishKey> keys)
        {
            for (var i = 1; i < keys.Length; i++)
            {
                if (Compare(in keys[i - 1], in keys[i]) > 0)
                    return false;
            }
            return true;
        }

        public static int CompareNodeByDepth(TreeNode x, TreeNode y) => Compare(new PublishKey(x), new PublishKey(y));

        private static int Compare(in PublishKey x, in PublishKey y)
        {
            CompareType type;
            int result;
            if (x.Node == y.Node)
            {
                type = CompareType.SameNode;
                result = 0;
            }
            else
            {
                var xToY = x.LinkTarget == y.Node;
                var yToX = y.LinkTarget == x.Node;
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
                else if (x.Underlined && !y.Underlined)
                {
                    type = CompareType.UnderlineX;
                    result = 1;
                }
                else if (y.Underlined && !x.Underlined)
                {
                    type = CompareType.UnderlineY;
                    result = -1;
                }
                else
                {
                    type = CompareType.Default;
                    result = y.Depth - x.Depth;
                }
            }
            // Records are only made while there is room to keep them: this runs on every comparison.
            if (CompareDebugData.Count < MaxCompareRecords)
                CompareDebugData.Add(new CompareRecord(x.Node, y.Node) { Result = type });
            else
                compareDebugDropped++;
            return result;
        }
    }
}
