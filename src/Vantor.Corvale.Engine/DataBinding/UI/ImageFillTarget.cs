/*
 * Writes the bound float to the image's FillAmount without clamping it here; with no image nothing
 * is written.
 */
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Sets an image's fill amount.</summary>
public sealed class ImageFillTarget : CommonBindingTarget<Image>, IBindingTarget<float>
{
    public void UpdateValue(float value)
    {
        if (ComponentOrError() is { } c)
        {
            c.FillAmount = value;
        }
    }
}
