using System.Numerics;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI;

/// <summary>Scales the panel uniformly by the value.</summary>
public class Scale : RectTransformEffect
{
    public override void OnTransition(RectTransform component, float value)
    {
        component.LocalScale = new Vector3(value, value, value);
    }
}
