using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI.Events;

namespace Vantor.Corvale.Platform.UI;

/// <summary>Raises its click event on a click or a submit (Enter or Space) while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Authored] private EngineEvent onClick = new();

    public EngineEvent OnClick => onClick;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == Input.PointerButton.Primary)
        {
            Press();
        }
    }

    public void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }
}
