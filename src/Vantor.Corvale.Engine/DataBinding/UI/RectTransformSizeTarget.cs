using System.Numerics;
using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Sets a rectangle's size delta.</summary>
public sealed class RectTransformSizeTarget : CommonBindingTarget, IBindingTarget<Vector2>
{
    public void UpdateValue(Vector2 value)
    {
        if (GetTargetTransform<RectTransform>() is { } rect)
        {
            rect.SizeDelta = value;
        }
        else
        {
            Log.Error("{0} on {1} finds no rectangle transform; the value is dropped", GetType().Name, targetGO?.GetFullName() ?? "(no object)");
        }
    }
}
