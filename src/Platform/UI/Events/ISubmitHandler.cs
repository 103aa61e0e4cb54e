namespace Vantor.Corvale.Platform.UI.Events;

public interface ISubmitHandler
{
    /// <summary>Enter or Space while the object is selected.</summary>
    void OnSubmit(BaseEventData eventData);
}
