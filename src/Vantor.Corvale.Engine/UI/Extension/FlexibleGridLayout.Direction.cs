namespace Vantor.Corvale.Engine.UI.Extension;

public partial class FlexibleGridLayout
{
    /// <summary>The corner the children start from and the way they fill.</summary>
    public enum Direction
    {
        UpperLeftToRight = 0,
        UpperLeftToLower = 1,
        UpperRightToLeft = 2,
        UpperRightToLower = 3,
        LowerLeftToRight = 4,
        LowerLeftToUpper = 5,
        LowerRightToLeft = 6,
        LowerRightToUpper = 7,
    }
}
