/*
 * Passes a bound float to the image's FillAmount without clamping it here; with no image found,
 * nothing is written.
 */
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Sets a sliced filled image's fill amount.</summary>
public sealed class SlicedImageFillTarget : CommonBindingTarget<SlicedFilledImage>, IBindingTarget<float>
{
    public void UpdateValue(float value)
    {
        if (ComponentOrError() is { } c)
        {
            c.FillAmount = value;
        }
    }
}
