namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>The order of a publication pass, as a reusable comparer (a sort over a delegate would allocate).</summary>
        private sealed class PublishOrder : IComparer<TreeNode>
        {
            public int Compare(TreeNode? x, TreeNode? y) => CompareNodeByDepth(x!, y!);
        }
    }
}
