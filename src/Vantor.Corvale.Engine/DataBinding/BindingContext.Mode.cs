namespace Vantor.Corvale.Engine.DataBinding;

public partial class BindingContext
{
    /// <summary>Where the rest of a context's path comes from.</summary>
    public enum Mode
    {
        /// <summary>Nowhere: the own nodes are the whole path.</summary>
        Absolute = 0,

        /// <summary>The nearest context above.</summary>
        Relative = 1,

        /// <summary>The context handed to the page or panel through its content anchor.</summary>
        Dynamic = 2,
    }
}
