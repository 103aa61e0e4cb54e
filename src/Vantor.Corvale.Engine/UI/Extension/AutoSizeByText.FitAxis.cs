namespace Vantor.Corvale.Engine.UI.Extension;

public partial class AutoSizeByText
{
    /// <summary>The axes a rect is fitted on.</summary>
    [Flags]
    public enum FitAxis
    {
        Horizontal = 1,
        Vertical = 2,
        All = 3,
    }
}
