namespace Vantor.Corvale.Platform.UI.Events;

public interface ISelectHandler
{
    /// <summary>The object became the selected one.</summary>
    void OnSelect(BaseEventData eventData);
}
