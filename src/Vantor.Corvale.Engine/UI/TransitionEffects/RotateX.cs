using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI;

/// <summary>Sets the x Euler angle of the panel's local rotation.</summary>
public class RotateX : RectTransformEffect
{
    public override void OnTransition(RectTransform component, float value)
    {
        component.LocalEulerAngles = component.LocalEulerAngles with { X = value };
    }
}
