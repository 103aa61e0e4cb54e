using Vantor.Corvale.Platform.Animation;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets an animator's playback speed and poses it at once, so the change shows this frame.</summary>
public sealed class AnimatorSpeedTarget : CommonBindingTarget<Animator>, IBindingTarget<float>
{
    public void UpdateValue(float value)
    {
        if (ComponentOrError() is { } c)
        {
            c.Speed = value;
            c.Evaluate(0f);
        }
    }
}
