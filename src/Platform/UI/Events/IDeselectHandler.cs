namespace Vantor.Corvale.Platform.UI.Events;

public interface IDeselectHandler
{
    /// <summary>The object stopped being the selected one.</summary>
    void OnDeselect(BaseEventData eventData);
}
