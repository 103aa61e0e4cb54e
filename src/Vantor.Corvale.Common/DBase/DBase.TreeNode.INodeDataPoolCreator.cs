using Orv.CommonUtils;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>Supplies the value pools when another node type (the Lua mirror) needs its own value objects.</summary>
        public interface INodeDataPoolCreator
        {
            IObjectPool<NodeData<T>> CreatePoolInstance<T>();
        }
    }
}
