/*
 * Remembers two facts about a node as it was before a batch: whether its value contained data and
 * whether it had child data. It holds no value, so reading or cloning it throws. One of the Record
 * overloads fills it, and Retain resets it and returns it to its pool.
 */
namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>Pre-batch snapshot of a node that had child data but no value.</summary>
        public class CacheInfoNodeData : NodeData
        {
            private bool containsData;
            private bool containsChildData;

            public override bool IsIndependent => false;

            public override bool ContainsData => containsData;

            public override bool ContainsChildData => containsChildData;

            public override bool ContainsChildData2 => false;

            public override bool CompareData(NodeData? other) => false;

            public override bool CanGet(bool includeChild) => throw new NotSupportedException();

            public override NodeData Clone(bool stash) => throw new NotSupportedException();

            public override bool TryGet<T>(out T value) => throw new NotSupportedException();

            public override void Retain()
            {
                Committed = false;
                containsData = false;
                containsChildData = false;
                Node = null;
                CacheInfoNodeDataPool.Instance.Release(this);
            }

            public void Record(TreeNode node)
            {
                Node = node;
                // The flags are copied at once, because the node itself goes on changing during
                // the batch.
                containsData = node.data != null && node.data.ContainsData;
                containsChildData = node.hasChildData;
            }

            /// <summary>Stands in for a cached pre-batch value that must never compare equal to a later write.</summary>
            public void Record(TreeNode node, NodeData? before)
            {
                Node = node;
                // Both flags come from the earlier value, not from the node's present state; a
                // null value leaves both false.
                containsData = before != null && before.ContainsData;
                containsChildData = before != null && before.ContainsChildData;
            }
        }
    }
}
