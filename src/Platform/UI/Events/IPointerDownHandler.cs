namespace Vantor.Corvale.Platform.UI.Events;

public interface IPointerDownHandler
{
    /// <summary>A press on the object.</summary>
    void OnPointerDown(PointerEventData eventData);
}
