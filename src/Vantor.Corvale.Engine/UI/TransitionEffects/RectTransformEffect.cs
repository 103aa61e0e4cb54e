using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI;

/// <summary>An effect on the panel's own rect transform.</summary>
public abstract class RectTransformEffect : TransitionEffectBase<RectTransform>
{
    protected override RectTransform? Find(SceneObject panel) => panel.Transform as RectTransform;
}
