using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

/// <summary>
/// Destroys its object when the object's clip has played once to the end: the clip of its animator's current
/// state on layer 0, else that of its clip animation, gets an event at its length calling
/// <see cref="OnAnimationFinished"/>. Clips are shared content: the event is added once per clip, not per object.
/// </summary>
public sealed class AnimationAutoDestroy : Component
{
    public void OnAnimationFinished() => SceneObject.Destroy();

    protected override void OnCreated()
    {
        var clip = SceneObject.GetComponent<ClipAnimation>()?.Clip;
        if (SceneObject.GetComponent<Animator>() is { LayerCount: > 0 } animator)
        {
            clip = animator.GetCurrentState(0)?.Clip;
        }

        if (clip is null)
        {
            EngineConsole.LogWarning("AnimationAutoDestroy found no clip to follow; the object stays.", this);
            return;
        }

        clip.AddEventOnce(clip.Length, ClipEventMethods.AnimationFinished);
    }
}
