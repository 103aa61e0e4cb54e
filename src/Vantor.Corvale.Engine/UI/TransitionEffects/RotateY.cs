using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI;

/// <summary>Sets the y Euler angle of the panel's local rotation.</summary>
public class RotateY : RectTransformEffect
{
    public override void OnTransition(RectTransform component, float value)
    {
        component.LocalEulerAngles = component.LocalEulerAngles with { Y = value };
    }
}
