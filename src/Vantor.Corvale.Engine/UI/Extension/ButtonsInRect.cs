using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>Clicks every active, interactable button that lies inside its rect, whatever object it belongs to. Main thread.</summary>
public class ButtonsInRect : Component
{
    public void Click() => RectRegion.ForEachInteractableInside<Button>(Transform, static _ => true, static button => button.OnClick.Invoke());
}
