using ExcelNumberFormat;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Turns a number into text with a spreadsheet format code; each number keeps its own type (a long is never cut to 32 bits).</summary>
[ExecutionOrder(20)]
public sealed class IntFormat : DataBindingTarget<string>, IBindingTarget<int>, IBindingTarget<long>, IBindingTarget<float>
{
    public string formatString = string.Empty;

    private NumberFormat? formatter;

    public void UpdateValue(int value) => Push(value);

    public void UpdateValue(long value) => Push(value);

    public void UpdateValue(float value) => Push(value);

    private void Push(object value)
    {
        if (NumberFormatText.TryFormat(ref formatter, formatString, value, out var text))
        {
            UpdateTargetValue(text);
        }
    }
}
