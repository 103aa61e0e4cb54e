namespace Vantor.Corvale.Platform.UI.Layout;

public interface ILayoutIgnorer
{
    /// <summary>True keeps the rect out of its parent's layout group.</summary>
    bool IgnoreLayout { get; }
}
