using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI.Events;

namespace Vantor.Corvale.Platform.Tests.UI;

/// <summary>Takes the selection back whenever it loses it.</summary>
public sealed class SelectionKeeper : Component, IDeselectHandler
{
    public void OnDeselect(BaseEventData eventData) => EventSystem.Current!.SetSelected(SceneObject);
}
