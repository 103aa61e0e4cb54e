using System.Numerics;
using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Sets a rectangle's anchored position.</summary>
public sealed class RectTransformPositionTarget : CommonBindingTarget, IBindingTarget<Vector2>
{
    public void UpdateValue(Vector2 value)
    {
        if (GetTargetTransform<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = value;
        }
        else
        {
            Log.Error("{0} on {1} finds no rectangle transform; the value is dropped", GetType().Name, targetGO?.GetFullName() ?? "(no object)");
        }
    }
}
