namespace Vantor.Corvale.Platform.UI.Events;

public interface IMoveHandler
{
    /// <summary>An arrow key while the object is selected.</summary>
    void OnMove(AxisEventData eventData);
}
