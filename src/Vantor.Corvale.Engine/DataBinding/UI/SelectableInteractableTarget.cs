/*
 * Copies a bound boolean to Interactable on the control that ComponentOrError finds; a null result
 * skips the write.
 */
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Sets whether a control is interactable.</summary>
public sealed class SelectableInteractableTarget : CommonBindingTarget<Selectable>, IBindingTarget<bool>
{
    public void UpdateValue(bool value)
    {
        if (ComponentOrError() is { } c)
        {
            c.Interactable = value;
        }
    }
}
