namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>
        /// The policy of a list view: which target children appear, in which order, how many, where. Its comparison
        /// orders two target children by their nodes, so it reads their fields without looking keys up again.
        /// A view asks again only about children that appeared or whose watched fields changed: every answer must
        /// follow from the child's own watched fields (or stay fixed), else ask for a refresh when it changes.
        /// </summary>
        public interface IListFactory : IComparer<TreeNode>
        {
            void Begin();

            int GetInitCount();

            int GetLimitCount();

            bool PreFilter(string key);

            bool Filter(string key);

            int GetIndex(string key);

            TreeNode? Map(string key);

            void End();
        }
    }
}
