/*
 * Lends out the snapshots of nodes without a value from one shared pool, which is built on first
 * use. Record fills a snapshot from the node; it goes back through CacheInfoNodeData.Retain.
 */
using Orv.CommonUtils;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        public static class CacheInfoNodeDataPool
        {
            private static AutoAllocatePool<CacheInfoNodeData>? instance;

            public static AutoAllocatePool<CacheInfoNodeData> Instance
            {
                get
                {
                    if (instance == null)
                    {
                        instance = new AutoAllocatePool<CacheInfoNodeData>();
                        // The first access bears the cost of allocating 4096 objects ahead, later
                        // ones do not.
                        instance.PreAllocate(4096);
                    }
                    return instance;
                }
            }

            /// <summary>A snapshot for a node with child data but no value; null otherwise.</summary>
            public static CacheInfoNodeData? Record(TreeNode node)
            {
                // Callers must expect null, both for a node with a value and for one without child
                // data.
                if (node.data != null || !node.hasChildData)
                    return null;
                var info = Instance.Request();
                info.Record(node);
                return info;
            }
        }
    }
}
