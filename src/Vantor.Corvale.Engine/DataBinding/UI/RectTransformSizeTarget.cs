/*
 * Writes a bound 2-vector unchanged to the rectangle transform's SizeDelta; when the lookup yields
 * null, nothing is written.
 */
using System.Numerics;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Sets a rectangle's size delta.</summary>
public sealed class RectTransformSizeTarget : CommonBindingTarget, IBindingTarget<Vector2>
{
    public void UpdateValue(Vector2 value)
    {
        if (TransformOrError<RectTransform>("rectangle transform") is { } rect)
            rect.SizeDelta = value;
    }
}
