/*
 * Reports how a subscribe or unsubscribe call ended, with zero for success and negative values for
 * refusals.
 */
namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        public enum SubscribeResult
        {
            Success = 0,
            TypeMisMatch = -1,
            Duplicate = -2,
            NotExist = -3,
            NoSubscriber = -4,
        }
    }
}
