/*
 * Tells HasSubscribe what to look for; each Adding bit is its plain bit times 16 and stands for a
 * subscription still being set up, so SelfAny is 7 + 112 = 119.
 */
namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        [Flags]
        public enum SubscribeType
        {
            None = 0,
            Existence = 1,
            Data = 2,
            Children = 4,
            Self = 7,
            Hierarchy = 8,
            Any = 15,
            ExistenceAdding = 16,
            DataAdding = 32,
            ChildrenAdding = 64,
            SelfAdding = 112,
            SelfAny = 119,
            HierarchyAdding = 128,
            HierarchyAny = 136,
            AnyAdding = 240,
            AnyAll = 255,
        }
    }
}
