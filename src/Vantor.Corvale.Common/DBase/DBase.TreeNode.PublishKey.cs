namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>
        /// A node of a publication pass with everything its ordering reads, so that sorting a large pass compares
        /// values held side by side instead of visiting nodes spread over the heap.
        /// </summary>
        private readonly struct PublishKey
        {
            public readonly TreeNode Node;

            /// <summary>The target when the node's value is a link; null otherwise.</summary>
            public readonly TreeNode? LinkTarget;

            public readonly int Depth;
            public readonly bool Underlined;

            public PublishKey(TreeNode node)
            {
                Node = node;
                LinkTarget = node.data is LinkData link ? link.Target : null;
                Depth = node.m_depth;
                Underlined = node.m_underlined;
            }

            /// <summary>The key of a node known to hold no link.</summary>
            public PublishKey(TreeNode node, int depth, bool underlined)
            {
                Node = node;
                LinkTarget = null;
                Depth = depth;
                Underlined = underlined;
            }
        }
    }
}
