/*
 * Writes the mapped transition value into the local z and keeps x and y as they currently are.
 */
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI;

/// <summary>Sets the panel's local z position.</summary>
public class TranslateZ : RectTransformEffect
{
    public override void OnTransition(RectTransform component, float value)
    {
        component.LocalPosition = component.LocalPosition with { Z = value };
    }
}
