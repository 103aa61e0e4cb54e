/*
 * Tests the component that destroys its object when an animation clip ends. The component puts a
 * finish event at the clip's end, and the host is stepped in fixed time slices until that event
 * fires. The clip may come from a ClipAnimation or from an animator state, and since clips are
 * shared, the event must be added only once.
 */
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.Tests.Components;

public sealed class AnimationAutoDestroyTests : EngineTest
{
    /// <summary>
    /// A quarter second is exact in binary, so four steps add up to exactly one second.
    /// </summary>
    private const float Dt = 0.25f;

    [Fact]
    public void Objects_sharing_a_clip_destroy_themselves_at_its_end_and_the_clip_gets_one_event()
    {
        var clip = new AnimationClip("Pop", 1f);
        var first = NewEffect("First", clip);
        var second = NewEffect("Second", clip);

        Assert.Single(clip.Events, e => e.Method == ClipEventMethods.AnimationFinished && e.Time == clip.Length);
        // Three steps reach 0.75 of the 1 second clip, so nothing may be destroyed yet.
        Host.Run(3, Dt);
        Assert.False(first.IsDestroyed);

        Assert.True(Host.RunUntil(() => first.IsDestroyed && second.IsDestroyed, 8, Dt));
        var third = NewEffect("Third", clip);
        // A later object finds the event already on the clip and adds no second one.
        Assert.Single(clip.Events);
        Assert.True(Host.RunUntil(() => third.IsDestroyed, 12, Dt));
    }

    [Fact]
    public void An_animator_state_clip_is_followed()
    {
        var clip = new AnimationClip("Burst", 0.5f);
        var fx = new SceneObject("Fx");
        // Activated only when complete, so the component finds the controller and its clip when it
        // starts.
        fx.SetActive(false);
        fx.AddComponent<Animator>().Controller = new AnimatorController("fx", [new AnimatorLayer("Base", [new AnimatorState("Burst", clip)])]);
        fx.AddComponent<AnimationAutoDestroy>();
        fx.SetActive(true);

        Assert.True(clip.HasEvent(0.5f, ClipEventMethods.AnimationFinished));
        Assert.True(Host.RunUntil(() => fx.IsDestroyed, 10, Dt));
    }

    [Fact]
    public void Without_a_clip_the_object_stays_and_says_why()
    {
        var plain = new SceneObject("Plain");
        plain.AddComponent<AnimationAutoDestroy>();

        Host.Run(5, Dt);

        Assert.False(plain.IsDestroyed);
        Assert.Contains(Console.Of(ConsoleMessageKind.Warning), w => w.Contains("no clip"));
    }

    private static SceneObject NewEffect(string name, AnimationClip clip)
    {
        var fx = new SceneObject(name);
        // Stays inactive while the parts are added; the component looks for a clip once the object
        // becomes active, and by then it must be set.
        fx.SetActive(false);
        fx.AddComponent<ClipAnimation>().Clip = clip;
        fx.AddComponent<AnimationAutoDestroy>();
        fx.SetActive(true);
        return fx;
    }
}
