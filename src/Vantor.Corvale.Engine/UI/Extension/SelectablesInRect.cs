using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>While a value is set, forces the interactable flag of every active selectable inside its rect, and gives each its own flag back.</summary>
public class SelectablesInRect : ControlsInRect<Selectable, bool>
{
    private bool? interactableValue;

    protected override bool IsOn => interactableValue.HasValue;

    public void SetInteractable(bool value) => interactableValue = value;

    protected override IReadOnlyList<Selectable> Controls() => Selectable.AllActive;

    protected override bool Capture(Selectable control) => control.Interactable;

    protected override void Apply(Selectable control) => control.Interactable = interactableValue!.Value;

    protected override void Restore(Selectable control, bool value) => control.Interactable = value;
}
