namespace Vantor.Corvale.Platform.UI.Events;

public interface IPointerEnterHandler
{
    /// <summary>The pointer came over the object (or a child).</summary>
    void OnPointerEnter(PointerEventData eventData);
}
