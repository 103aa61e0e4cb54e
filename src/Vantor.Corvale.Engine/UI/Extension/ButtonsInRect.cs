using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>Clicks every active, interactable button that lies inside its rect, whatever object it belongs to. Main thread.</summary>
public class ButtonsInRect : Component
{
    public void Click()
    {
        if (Transform is not RectTransform own || RectRegion.Of(own) is var region && region.IsEmpty)
        {
            return;
        }

        // A click may enable or disable selectables: walk a copy.
        foreach (var selectable in Selectable.AllActive.ToArray())
        {
            if (selectable is Button button && button.IsActive && button.IsInteractable() && button.Transform is RectTransform rect && region.Holds(rect))
            {
                button.OnClick.Invoke();
            }
        }
    }
}
