using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>Switches on every active, interactable toggle that is off and lies inside its rect. Main thread.</summary>
public class TogglesInRect : Component
{
    public void SetOn() => RectRegion.ForEachInteractableInside<Toggle>(Transform, static toggle => !toggle.IsOn, static toggle => toggle.IsOn = true);
}
