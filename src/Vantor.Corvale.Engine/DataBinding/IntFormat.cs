using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Turns a number into text with a spreadsheet format code; each number keeps its own type (a long is never cut to 32 bits).</summary>
[ExecutionOrder(20)]
public sealed class IntFormat : DataBindingTarget<string>, IBindingTarget<int>, IBindingTarget<long>, IBindingTarget<float>
{
    public string formatString = string.Empty;

    private readonly NumberFormatText formatter = new();

    public void UpdateValue(int value)
    {
        if (formatter.TryFormat(formatString, value, out var text))
        {
            UpdateTargetValue(text);
        }
    }

    public void UpdateValue(long value)
    {
        if (formatter.TryFormat(formatString, value, out var text))
        {
            UpdateTargetValue(text);
        }
    }

    public void UpdateValue(float value)
    {
        if (formatter.TryFormat(formatString, value, out var text))
        {
            UpdateTargetValue(text);
        }
    }
}
