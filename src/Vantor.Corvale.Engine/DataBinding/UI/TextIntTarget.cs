/*
 * Turns a bound integer into culture-independent decimal text for a label, so 1234567 shows as
 * "1234567" without group separators.
 */
using System.Globalization;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Shows an integer's decimal text on a text label.</summary>
public sealed class TextIntTarget : CommonBindingTarget<TextLabel>, IBindingTarget<long>, IBindingTarget<int>
{
    public void UpdateValue(long value)
    {
        if (ComponentOrError() is { } c)
        {
            c.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The cast selects the long overload; without it this method would call itself without end.
    /// </summary>
    public void UpdateValue(int value) => UpdateValue((long)value);
}
