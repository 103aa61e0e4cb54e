using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Shows a bound text on the text label of the target object; nothing without one.</summary>
public sealed class TextStringTarget : CommonBindingTarget<TextLabel>, IBindingTarget<string>
{
    public void UpdateValue(string value)
    {
        if (MyComponent is { } label)
        {
            label.Text = value;
        }
    }
}
