/*
 * Checks that SimpleMatchTarget reshapes an animated movement so that it ends on a given point.
 * NewMover builds an object with a one-state animator and the component under test; a test then
 * sets a target, advances the host in steps of Dt and compares the final position. The target is
 * given either as a vector or as another object's transform. The remaining tests cover an
 * animation without movement and an object without an animator.
 */
using System.Numerics;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.Tests.Components;

public sealed class SimpleMatchTargetTests : EngineTest
{
    private const float Dt = 0.1f;

    /// <summary>
    /// The curve used with these rows moves 4 units along X. A target of (8, 0, 0) needs a scale of
    /// 2, (2, 0, 0) a scale of 0.5, and (0, 8, 0) a scale of 2 plus a quarter turn towards Y.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Targets => new()
    {
        { new Vector3(8, 0, 0), new Vector3(8, 0, 0) },
        { new Vector3(0, 8, 0), new Vector3(0, 8, 0) },
        { new Vector3(2, 0, 0), new Vector3(2, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_animation_is_turned_and_scaled_to_end_on_the_target(Vector3 target, Vector3 expectedEnd)
    {
        var (mover, animator) = NewMover(AnimationCurve.Linear(0f, 0f, 1f, 4f));

        mover.SetMatchTarget(target, Vector3.Zero);
        Assert.True(Host.RunUntil(() => animator.GetCurrentStateInfo(0).HasEnded, 30, Dt));
        // The run stops as soon as the state reports its end, so one more step passes before the
        // final pose is read.
        Host.Step(Dt);

        VectorAssert.Near(expectedEnd, mover.Transform.LocalPosition);
        // Only the path is turned. Even for the target on the Y axis the object itself keeps its
        // orientation.
        VectorAssert.Near(Vector3.Zero, mover.Transform.LocalEulerAngles);
    }

    [Fact]
    public void A_target_object_is_seen_from_the_parent()
    {
        // The goal at 108 is 8 units from the parent at 100, so the movement of 4 is doubled in
        // the parent's space. Taking 108 as a local position would end at 208 in the world.
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var goal = new SceneObject("Goal");
        goal.Transform.LocalPosition = new Vector3(108, 0, 0);
        var (mover, animator) = NewMover(AnimationCurve.Linear(0f, 0f, 1f, 4f), parent);

        mover.SetMatchTarget(goal.Transform);
        Assert.True(Host.RunUntil(() => animator.GetCurrentStateInfo(0).HasEnded, 30, Dt));
        Host.Step(Dt);

        VectorAssert.Near(new Vector3(108, 0, 0), mover.Transform.WorldPosition);
    }

    [Fact]
    public void An_animation_that_does_not_move_is_followed_unscaled()
    {
        // Without a curve the animation covers no distance, so there is no length to derive a
        // scale from. The object must stay at its start, and the validity check rules out a NaN
        // position.
        var (mover, animator) = NewMover(null, at: new Vector3(1, 2, 3));

        mover.SetMatchTarget(new Vector3(9, 9, 9), Vector3.Zero);
        Host.Run(15, Dt);

        VectorAssert.Near(new Vector3(1, 2, 3), mover.Transform.LocalPosition);
        Assert.True(mover.Transform.LocalPosition.IsValid());
        Assert.True(animator.GetCurrentStateInfo(0).HasEnded);
    }

    [Fact]
    public void Without_an_animator_it_says_why_and_leaves_the_object()
    {
        var plain = new SceneObject("Plain");
        var mover = plain.AddComponent<SimpleMatchTarget>();

        mover.SetMatchTarget(new Vector3(1, 0, 0), Vector3.Zero);
        Host.Step(Dt);

        Assert.Contains(Console.Of(ConsoleMessageKind.Warning), w => w.Contains("needs an animator"));
    }

    /// <summary>
    /// A null curve gives a clip that animates nothing; otherwise only the X position is driven.
    /// </summary>
    private static (SimpleMatchTarget Mover, Animator Animator) NewMover(AnimationCurve? positionX, SceneObject? parent = null, Vector3 at = default)
    {
        var curves = positionX is null ? Array.Empty<ClipCurve>() : [new ClipCurve(AnimatedProperty.PositionX, positionX)];
        var clip = new AnimationClip("Jump", 1f, curves: curves);
        var o = new SceneObject("Mover", parent);
        // The object stays inactive until position, controller and mover are in place, so
        // activation finds the complete setup.
        o.SetActive(false);
        o.Transform.LocalPosition = at;
        var animator = o.AddComponent<Animator>();
        animator.Controller = new AnimatorController("jump", [new AnimatorLayer("Base", [new AnimatorState("Jump", clip)])]);
        var mover = o.AddComponent<SimpleMatchTarget>();
        o.SetActive(true);
        return (mover, animator);
    }
}
