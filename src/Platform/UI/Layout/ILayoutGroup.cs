namespace Vantor.Corvale.Platform.UI.Layout;

/// <summary>A controller of its children's rects; a mark for rebuild climbs through objects that have one.</summary>
public interface ILayoutGroup : ILayoutController
{
}
