/*
 * Writes a bound 2-vector unchanged to the rectangle transform's AnchoredPosition; when the lookup
 * yields null, the value is dropped.
 */
using System.Numerics;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Sets a rectangle's anchored position.</summary>
public sealed class RectTransformPositionTarget : CommonBindingTarget, IBindingTarget<Vector2>
{
    public void UpdateValue(Vector2 value)
    {
        if (TransformOrError<RectTransform>("rectangle transform") is { } rect)
            rect.AnchoredPosition = value;
    }
}
