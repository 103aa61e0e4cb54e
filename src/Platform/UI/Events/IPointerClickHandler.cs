namespace Vantor.Corvale.Platform.UI.Events;

public interface IPointerClickHandler
{
    /// <summary>Press and release on the same object, with no drag by another object between.</summary>
    void OnPointerClick(PointerEventData eventData);
}
