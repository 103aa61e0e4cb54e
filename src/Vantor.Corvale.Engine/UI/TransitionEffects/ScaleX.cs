using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI;

/// <summary>Sets the panel's local x scale.</summary>
public class ScaleX : RectTransformEffect
{
    public override void OnTransition(RectTransform component, float value)
    {
        component.LocalScale = component.LocalScale with { X = value };
    }
}
