namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>Why one comparison of the publication order came out as it did.</summary>
        public enum CompareType
        {
            SameNode = 0,
            XLinkToY = 1,
            YLinkToX = 2,
            UnderlineX = 3,
            UnderlineY = 4,
            Default = 5,
        }
    }
}
