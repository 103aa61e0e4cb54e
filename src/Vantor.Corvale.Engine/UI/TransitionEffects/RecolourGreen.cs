using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI;

/// <summary>Sets the green channel of the panel's graphic.</summary>
public class RecolourGreen : TransitionEffectBase<Graphic>
{
    public override void OnTransition(Graphic component, float value)
    {
        component.Color = component.Color with { G = value };
    }
}
