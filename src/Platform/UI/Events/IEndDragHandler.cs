namespace Vantor.Corvale.Platform.UI.Events;

public interface IEndDragHandler
{
    /// <summary>The release that ends a drag.</summary>
    void OnEndDrag(PointerEventData eventData);
}
