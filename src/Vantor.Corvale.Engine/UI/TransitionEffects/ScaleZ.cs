using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI;

/// <summary>Sets the panel's local z scale.</summary>
public class ScaleZ : RectTransformEffect
{
    public override void OnTransition(RectTransform component, float value)
    {
        component.LocalScale = component.LocalScale with { Z = value };
    }
}
