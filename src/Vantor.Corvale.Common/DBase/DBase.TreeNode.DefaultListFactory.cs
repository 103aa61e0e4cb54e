/*
 * Answers each question of a list view with a constant, so no answer depends on a key or on a
 * node's fields and none can go stale.
 */
namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>Lists every child of the target, in the target's order.</summary>
        public class DefaultListFactory : Singleton<DefaultListFactory>, IListFactory
        {
            public void Begin()
            {
            }

            public int GetInitCount() => 0;

            public int GetLimitCount() => -1;

            public bool PreFilter(string key) => true;

            public bool Filter(string key) => true;

            public int GetIndex(string key) => -1;

            public TreeNode? Map(string key) => null;

            public void End()
            {
            }

            /// <summary>
            /// All pairs tie, so the comparison gives no reason to move a child.
            /// </summary>
            public int Compare(TreeNode? x, TreeNode? y) => 0;
        }
    }
}
