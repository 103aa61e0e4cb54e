namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>The policy of a list view: which target children appear, in which order, how many, where.</summary>
        public interface IListFactory : IComparer<string>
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
