using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Follows whether a control is interactable, meant for <see cref="SelectableInteractableTarget"/>.</summary>
[ExecutionOrder(20)]
public sealed class SelectableInteractableBinding : DBaseDataBinding<bool>
{
}
