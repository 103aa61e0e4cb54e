using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI;

/// <summary>Sets the panel's canvas group alpha to the value.</summary>
public class Fade : TransitionEffectBase<CanvasGroup>
{
    public override void OnTransition(CanvasGroup component, float value)
    {
        component.Alpha = value;
    }
}
