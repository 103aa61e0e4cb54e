using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI;

/// <summary>Sets the z Euler angle of the panel's local rotation.</summary>
public class RotateZ : RectTransformEffect
{
    public override void OnTransition(RectTransform component, float value)
    {
        component.LocalEulerAngles = component.LocalEulerAngles with { Z = value };
    }
}
