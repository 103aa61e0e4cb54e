namespace Vantor.Corvale.Platform.UI.Events;

public interface IInitializePotentialDragHandler
{
    /// <summary>A press on an object that can be dragged, before the drag threshold is passed.</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}
