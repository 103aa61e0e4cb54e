using Vantor.Corvale.Engine.UI.Extension;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Rewrites which page an opener opens when it is next clicked or toggled.</summary>
public sealed class OpenPageTarget : CommonBindingTarget<OpenPanel>, IBindingTarget<string>
{
    public void UpdateValue(string value)
    {
        if (ComponentOrError() is { } c)
        {
            c.PageName = value;
        }
    }
}
