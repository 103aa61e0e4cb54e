using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Tweening;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Makes the bound object's transform the end target of a tween animation.</summary>
public sealed class TweenAnimTarget : CommonBindingTarget<TweenAnimation>, IBindingTarget<SceneObject>
{
    public void UpdateValue(SceneObject value)
    {
        if (ComponentOrError() is { } c)
        {
            c.EndTarget = value?.Transform;
        }
    }
}
