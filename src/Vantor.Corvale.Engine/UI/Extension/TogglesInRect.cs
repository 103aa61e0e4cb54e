using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>Switches on every active, interactable toggle that is off and lies inside its rect. Main thread.</summary>
public class TogglesInRect : Component
{
    public void SetOn()
    {
        if (Transform is not RectTransform own || RectRegion.Of(own) is var region && region.IsEmpty)
        {
            return;
        }

        // Switching a toggle may enable or disable selectables: walk a copy.
        foreach (var selectable in Selectable.AllActive.ToArray())
        {
            if (selectable is Toggle { IsOn: false } toggle && toggle.IsActive && toggle.IsInteractable() && toggle.Transform is RectTransform rect && region.Holds(rect))
            {
                toggle.IsOn = true;
            }
        }
    }
}
