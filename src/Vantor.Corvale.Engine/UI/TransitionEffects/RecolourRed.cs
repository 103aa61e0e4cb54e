using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI;

/// <summary>Sets the red channel of the panel's graphic.</summary>
public class RecolourRed : TransitionEffectBase<Graphic>
{
    public override void OnTransition(Graphic component, float value)
    {
        component.Color = component.Color with { R = value };
    }
}
