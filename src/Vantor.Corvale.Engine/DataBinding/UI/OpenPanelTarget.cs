using Vantor.Corvale.Engine.UI.Extension;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Rewrites which panel an opener opens when it is next clicked or toggled.</summary>
public sealed class OpenPanelTarget : CommonBindingTarget<OpenPanel>, IBindingTarget<string>
{
    public void UpdateValue(string value)
    {
        if (ComponentOrError() is { } c)
        {
            c.PanelName = value;
        }
    }
}
