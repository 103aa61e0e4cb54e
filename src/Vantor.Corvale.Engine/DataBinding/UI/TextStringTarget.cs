using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Shows a bound text on the text label of the target object.</summary>
public sealed class TextStringTarget : CommonBindingTarget<TextLabel>, IBindingTarget<string>
{
    public void UpdateValue(string value)
    {
        if (ComponentOrError() is { } label)
        {
            label.Text = value;
        }
    }
}
