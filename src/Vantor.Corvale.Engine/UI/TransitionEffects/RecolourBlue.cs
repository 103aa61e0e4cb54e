using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI;

/// <summary>Sets the blue channel of the panel's graphic.</summary>
public class RecolourBlue : TransitionEffectBase<Graphic>
{
    public override void OnTransition(Graphic component, float value)
    {
        component.Color = component.Color with { B = value };
    }
}
