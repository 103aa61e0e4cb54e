namespace Vantor.Corvale.Platform.UI.Events;

public interface IScrollHandler
{
    /// <summary>The wheel turned over the object.</summary>
    void OnScroll(PointerEventData eventData);
}
