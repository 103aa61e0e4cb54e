using Orv.CommonUtils;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    /// <summary>The one pool every tree node comes from.</summary>
    public static class TreeNodePool
    {
        private static IObjectPool<TreeNode>? pool;

        public static IObjectPool<TreeNode> Pool => pool ??= new AutoAllocatePool<TreeNode>();

        /// <summary>Makes every node obtained from now on a T; call before the first node is taken.</summary>
        public static void Register<T>() where T : TreeNode, new() => pool = new AutoAllocatePool<T, TreeNode>();
    }
}
