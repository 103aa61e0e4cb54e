namespace Vantor.Corvale.Platform.UI.Layout;

/// <summary>A controller of its own rect (a size fitter); runs before the object's other controllers.</summary>
public interface ILayoutSelfController : ILayoutController
{
}
