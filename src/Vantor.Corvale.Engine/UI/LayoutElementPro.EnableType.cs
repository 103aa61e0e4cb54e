namespace Vantor.Corvale.Engine.UI;

public partial class LayoutElementPro
{
    /// <summary>Where one size of the element comes from.</summary>
    public enum EnableType
    {
        /// <summary>Not set (-1).</summary>
        Disable = 0,

        /// <summary>The element's own configured value.</summary>
        Value = 1,

        /// <summary>The child at the element's child index.</summary>
        ChildRect = 2,

        /// <summary>The element's reference rect.</summary>
        Reference = 3,
    }
}
