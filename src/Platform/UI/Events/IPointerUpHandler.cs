namespace Vantor.Corvale.Platform.UI.Events;

public interface IPointerUpHandler
{
    /// <summary>The release of a press that went down on the object, wherever the pointer is now.</summary>
    void OnPointerUp(PointerEventData eventData);
}
