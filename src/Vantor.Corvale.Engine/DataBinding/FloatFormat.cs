using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Turns a float into text with a spreadsheet format code.</summary>
[ExecutionOrder(20)]
public sealed class FloatFormat : DataBindingTarget<string>, IBindingTarget<float>
{
    public string formatString = string.Empty;

    private readonly NumberFormatText formatter = new();

    public void UpdateValue(float value)
    {
        if (formatter.TryFormat(formatString, value, out var text))
        {
            UpdateTargetValue(text);
        }
    }
}
