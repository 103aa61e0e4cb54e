/*
 * Drives a TweenAnimation on a scene object through simulated frames and checks the placement,
 * colour, play state and completion count it leaves behind. The constructor builds one box with a
 * tween from 0 to x = 4 that does not start by itself, and counts its completion events. A test
 * then changes the settings, calls Restart and runs frames of 0.3 s. The expected values follow
 * from a pass of one second with linear easing unless a test sets something else, so two frames
 * give 4 * 0.6 = 2.4.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Tests.Support;
using Vantor.Corvale.Platform.Tweening;

namespace Vantor.Corvale.Platform.Tests.Tweening;

/// <summary>Stands in for a graphic: a colour and an alpha a tween can drive.</summary>
public sealed class Tint : Component, IColorTarget, IAlphaTarget
{
    /// <summary>
    /// Separate from Alpha below: writing one does not change the other, so a test can tell which
    /// of the two a tween drove.
    /// </summary>
    public Color Color { get; set; } = Color.White;

    public float Alpha { get; set; } = 1f;
}

public sealed class TweenAnimationTests : EngineTest
{
    /// <summary>
    /// Does not divide the one-second pass evenly, so a pass ends inside a frame (at 1.2 s after
    /// four frames) and the handling of the leftover time shows in the results.
    /// </summary>
    private const float Dt = 0.3f;

    private readonly SceneObject box;
    private readonly TweenAnimation tween;
    private int completions;

    public TweenAnimationTests()
    {
        box = new SceneObject("Box");
        tween = box.AddComponent<TweenAnimation>();
        // Keeps the tween idle until a test calls Restart, so frames run before that do not count.
        tween.PlayOnEnable = false;
        tween.To = new Vector4(4f, 0f, 0f, 0f);
        tween.OnCompleted.AddListener(() => completions++);
        Host.Step(); // the first frame has no elapsed time
    }

    /// <summary>
    /// Columns: loops, mode, frames, expected x, still playing, passes completed. For the endless
    /// row (-1), 39 frames are 11.7 s: 11 passes are done and the twelfth, which runs backwards in
    /// PingPong, is at 0.7, so x = 4 * (1 - 0.7) = 1.2. Two PingPong passes finish at the start
    /// value, hence x = 0 after 7 frames.
    /// </summary>
    [Theory]
    [InlineData(1, TweenLoopMode.Restart, 2, 2.4f, true, 0)]
    [InlineData(1, TweenLoopMode.Restart, 4, 4f, false, 1)]
    [InlineData(2, TweenLoopMode.Restart, 6, 3.2f, true, 1)] // the second pass got the first's extra 0.2 s
    [InlineData(2, TweenLoopMode.PingPong, 6, 0.8f, true, 1)]
    [InlineData(2, TweenLoopMode.Restart, 7, 4f, false, 2)]
    [InlineData(2, TweenLoopMode.PingPong, 7, 0f, false, 2)]
    [InlineData(0, TweenLoopMode.Restart, 4, 4f, false, 1)] // 0 passes count as one
    [InlineData(-1, TweenLoopMode.PingPong, 39, 1.2f, true, 11)]
    public void Passes_run_to_the_end_value_and_the_last_one_completes(int loops, TweenLoopMode mode, int frames, float x, bool playing, int passes)
    {
        tween.Loops = loops;
        tween.LoopMode = mode;

        tween.Restart();
        Host.Run(frames, Dt);

        Assert.Equal(x, box.Transform.LocalPosition.X, 3);
        Assert.Equal(playing, tween.IsPlaying);
        Assert.Equal(passes, tween.CompletedPasses);
        // Completion is raised once for the whole play and not per pass: two finished passes still
        // give one event.
        Assert.Equal(playing ? 0 : 1, completions);
    }

    [Fact]
    public void Rebuild_makes_a_tween_that_does_not_play_and_restart_plays_it_from_the_start()
    {
        Assert.Null(tween.Tween);
        Assert.False(tween.IsPlaying);

        // Builds the tween object but leaves it idle, so the two frames that follow must not move
        // the box.
        tween.Rebuild();
        Host.Run(2, Dt);
        Assert.NotNull(tween.Tween);
        Assert.False(tween.IsPlaying);
        Assert.Equal(Vector3.Zero, box.Transform.LocalPosition);

        tween.Restart();
        Host.Run(2, Dt);
        // Restarts in the middle of a pass, at 0.6 s. The box must be back at 0 without another
        // frame being run.
        tween.Restart();
        Assert.True(tween.IsPlaying);
        Assert.Equal(0f, box.Transform.LocalPosition.X); // the start value shows at once

        // Rebuilding during play stops the tween, and being cut off this way does not count as a
        // completion.
        tween.Rebuild();
        Assert.False(tween.IsPlaying);
        Assert.Equal(0, completions);
    }

    /// <summary>
    /// The goal's world position (9, 4) becomes ((9 - 5) / 2, 4 / 2) = (2, 2) in the parent's
    /// space, which is offset by 5 and scaled by 2. This replaces the To value from the
    /// constructor. Checking local and world position together catches a goal position used without
    /// conversion.
    /// </summary>
    [Fact]
    public void The_end_target_sets_the_end_value_in_the_moving_objects_parent_space_when_built()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        box.SetParent(parent, keepWorldPlacement: false);
        var goal = new SceneObject("Goal");
        goal.Transform.LocalPosition = new Vector3(9f, 4f, 0f);
        tween.EndTarget = goal.Transform;

        tween.Restart();
        goal.Transform.LocalPosition = new Vector3(100f, 100f, 0f); // moved after the build: not followed
        Host.Run(5, Dt);

        Assert.Equal(new Vector3(2f, 2f, 0f), box.Transform.LocalPosition);
        Assert.Equal(new Vector3(9f, 4f, 0f), box.Transform.WorldPosition);
    }

    [Fact]
    public void Scale_and_euler_tweens_reach_their_ends_and_a_curve_shapes_the_way()
    {
        tween.Property = TweenProperty.LocalEuler;
        tween.From = Vector4.Zero;
        tween.To = new Vector4(0f, 0f, 90f, 0f);
        tween.Ease = TweenEase.Curve;
        // Reaches 1 at 0.6 and stays there, so two frames (0.6 s) already show the full 90 degrees
        // although the pass has not ended; linear easing would give 54.
        tween.Curve = new AnimationCurve(new CurveKey(0f, 0f), new CurveKey(0.6f, 1f), new CurveKey(1f, 1f));

        tween.Restart();
        Host.Run(2, Dt);
        Assert.Equal(90f, box.Transform.LocalEulerAngles.Z, 2); // the curve is at 1 from 0.6 on

        tween.Property = TweenProperty.LocalScale;
        tween.From = Vector4.One;
        tween.To = new Vector4(3f, 3f, 3f, 0f);
        tween.Ease = TweenEase.OutQuad;
        // The changed property, range and easing are picked up by Restart, so one component can be
        // reused for a different tween.
        tween.Restart();
        Host.Run(4, Dt);
        Assert.Equal(new Vector3(3f), box.Transform.LocalScale);
    }

    [Fact]
    public void Colour_and_alpha_move_through_the_graphic_seam_and_a_missing_one_is_reported()
    {
        var tint = box.AddComponent<Tint>();
        tween.Property = TweenProperty.Color;
        tween.From = new Vector4(1f, 1f, 1f, 1f);
        tween.To = new Vector4(0f, 0f, 1f, 0f);
        tween.Restart();
        Host.Run(5, Dt);
        Assert.Equal(new Color(0f, 0f, 1f, 0f), tint.Color);

        var other = new SceneObject("Label");
        // Points the tween at an object that has nothing to take an alpha. The tween must log a
        // warning naming that object, and leave both its position and the earlier tint's colour as
        // they were.
        tween.Target = other;
        tween.Property = TweenProperty.Alpha;
        tween.Restart();
        Host.Run(5, Dt);

        Assert.Contains(Console.Of(ConsoleMessageKind.Warning), m => m.Contains("Label", StringComparison.Ordinal));
        Assert.Equal(0f, tint.Color.A);
        Assert.Equal(Vector3.Zero, other.Transform.LocalPosition);
    }

    [Fact]
    public void A_disabled_tween_is_not_playing_and_resumes_or_restarts_on_enable()
    {
        tween.Restart();
        Host.Run(2, Dt);
        tween.Enabled = false;
        Host.Run(5, Dt);
        Assert.False(tween.IsPlaying);
        Assert.Equal(2.4f, box.Transform.LocalPosition.X, 3);

        // Resumes where it stopped: the five disabled frames add nothing, so one more frame gives
        // 0.9 s and x = 3.6.
        tween.Enabled = true;
        Assert.True(tween.IsPlaying);
        Host.Run(1, Dt);
        Assert.Equal(3.6f, box.Transform.LocalPosition.X, 3);

        // With PlayOnEnable set, reactivating the object plays from the start instead of resuming.
        // After the next frame the box shows the start value 0, not 1.2.
        tween.PlayOnEnable = true;
        box.SetActive(false);
        box.SetActive(true);
        Host.Step(Dt);
        Assert.Equal(0f, box.Transform.LocalPosition.X);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Unscaled_tweens_move_while_scaled_time_is_stopped()
    {
        FrameTime.TimeScale = 0f;
        tween.Restart();
        Host.Run(2, Dt);
        Assert.Equal(0f, box.Transform.LocalPosition.X);

        // Set while the tween is playing and without a Restart. The two stopped frames added no
        // progress, so two unscaled ones give 0.6 s and x = 2.4.
        tween.IgnoreTimeScale = true;
        Host.Run(2, Dt);
        Assert.Equal(2.4f, box.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_duration_of_zero_jumps_to_the_end_at_the_first_update()
    {
        // Zero is a valid duration for the component, whereas FloatTween.Start throws for it (see
        // ValueTweenTests).
        tween.Duration = 0f;

        tween.Restart();
        Host.Step(Dt);

        Assert.Equal(4f, box.Transform.LocalPosition.X);
        Assert.Equal(1, completions);
    }
}
