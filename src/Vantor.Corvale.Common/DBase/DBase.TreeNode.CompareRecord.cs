/*
 * Captures two compared nodes together with their sequence ids and depths. The numbers are copied
 * when the record is made, so they still show what was compared if the nodes change later; Result
 * starts as Default until it is overwritten.
 */
namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>One comparison made while ordering a publication pass, kept for the sort-failure log.</summary>
        public struct CompareRecord
        {
            public TreeNode X;
            public TreeNode Y;
            public int XSeqID;
            public int YSeqID;
            public int XDepth;
            public int YDepth;
            public CompareType Result;

            public CompareRecord(TreeNode x, TreeNode y)
            {
                X = x;
                Y = y;
                XSeqID = x.SeqID;
                YSeqID = y.SeqID;
                XDepth = x.Depth;
                YDepth = y.Depth;
                Result = CompareType.Default;
            }
        }
    }
}
