namespace Vantor.Corvale.Platform.UI.Events;

public interface IBeginDragHandler
{
    /// <summary>The pointer moved the drag threshold away from the press.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
