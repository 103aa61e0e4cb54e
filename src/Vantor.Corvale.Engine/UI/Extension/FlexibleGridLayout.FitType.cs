namespace Vantor.Corvale.Engine.UI.Extension;

public partial class FlexibleGridLayout
{
    /// <summary>How rows and columns follow from the number of children.</summary>
    public enum FitType
    {
        /// <summary>As many rows as columns.</summary>
        Uniform = 0,

        /// <summary>Square columns, as few rows as hold the children.</summary>
        Width = 1,

        /// <summary>Square rows, as few columns as hold the children.</summary>
        Height = 2,
    }
}
