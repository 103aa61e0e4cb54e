using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Sets a toggle's on state.</summary>
public sealed class ToggleValueTarget : CommonBindingTarget<Toggle>, IBindingTarget<bool>
{
    public void UpdateValue(bool value)
    {
        if (ComponentOrError() is { } c)
        {
            c.IsOn = value;
        }
    }
}
