using Orv.CommonUtils;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>One value pool per type, made on first use; the creator (the Lua mirror) may supply it.</summary>
        public static class NodeDataPool<T>
        {
            private const int PreAllocateCount = 0x20000;
            private static IObjectPool<NodeData<T>>? instance;

            public static IObjectPool<NodeData<T>> Instance => instance ??= Create();

            private static IObjectPool<NodeData<T>> Create()
            {
                if (NodeDataPoolCreator != null)
                    return NodeDataPoolCreator.CreatePoolInstance<T>();
                var pool = new AutoAllocatePool<NodeData<T>>();
                pool.PreAllocate(PreAllocateCount);
                return pool;
            }
        }
    }
}
