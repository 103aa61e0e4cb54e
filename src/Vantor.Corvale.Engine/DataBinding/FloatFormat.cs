using ExcelNumberFormat;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Turns a float into text with a spreadsheet format code.</summary>
[ExecutionOrder(20)]
public sealed class FloatFormat : DataBindingTarget<string>, IBindingTarget<float>
{
    public string formatString = string.Empty;

    private NumberFormat? formatter;

    public void UpdateValue(float value)
    {
        if (NumberFormatText.TryFormat(ref formatter, formatString, value, out var text))
        {
            UpdateTargetValue(text);
        }
    }
}
