/*
 * Writes a bound number to the slider that ComponentOrError finds, with both number types ending
 * in the float overload.
 */
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Sets a slider's value.</summary>
public sealed class SliderValueTarget : CommonBindingTarget<Slider>, IBindingTarget<float>, IBindingTarget<long>
{
    public void UpdateValue(float value)
    {
        if (ComponentOrError() is { } c)
        {
            c.Value = value;
        }
    }

    /// <summary>
    /// A float holds whole numbers exactly only up to 16777216, so a long of 16777217 arrives as
    /// 16777216.
    /// </summary>
    public void UpdateValue(long value) => UpdateValue((float)value);
}
