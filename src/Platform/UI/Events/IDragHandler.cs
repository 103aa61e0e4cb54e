namespace Vantor.Corvale.Platform.UI.Events;

public interface IDragHandler
{
    /// <summary>The pointer moved during a drag.</summary>
    void OnDrag(PointerEventData eventData);
}
