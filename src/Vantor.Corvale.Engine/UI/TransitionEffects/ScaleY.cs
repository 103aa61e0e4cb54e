using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI;

/// <summary>Sets the panel's local y scale.</summary>
public class ScaleY : RectTransformEffect
{
    public override void OnTransition(RectTransform component, float value)
    {
        component.LocalScale = component.LocalScale with { Y = value };
    }
}
