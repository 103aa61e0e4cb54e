using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Follows a boolean (inverted by <see cref="Reverse"/>) and takes its toggle away from the player: data drives it.</summary>
[ExecutionOrder(20)]
public sealed class ToggleBinding : DBaseDataBinding<bool>
{
    public bool Reverse;

    public override bool TransformData(bool source) => source ^ Reverse;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (SceneObject.GetComponent<Toggle>() is { } toggle)
        {
            toggle.Interactable = false;
        }
        else
        {
            Log.Error("ToggleBinding on {0} has no toggle on its object", SceneObject.GetFullName());
        }
    }
}
