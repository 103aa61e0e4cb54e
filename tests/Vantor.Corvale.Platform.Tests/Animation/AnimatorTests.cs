/*
 * Drives an Animator frame by frame and checks its state times, layer handling, events, poses and
 * parameters. The constructor puts an Animator and a Recorder on one object, so clip events raised
 * by the animator arrive as strings in the recorder. Tests then start a state with Play, advance
 * the clock through Host or call Evaluate directly, and read the state info back. Several of them
 * replace the two-layer controller with a smaller one whose clip makes the expected numbers easy
 * to derive.
 */
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Animation;

public sealed class AnimatorTests : EngineTest
{
    /// <summary>
    /// Seconds per frame. The expected times below are multiples of it, so changing it means
    /// recomputing them.
    /// </summary>
    private const float Dt = 0.25f;

    private readonly SceneObject hero;
    private readonly Animator animator;
    private readonly Recorder recorder;

    public AnimatorTests()
    {
        hero = new SceneObject("Hero");
        animator = hero.AddComponent<Animator>();
        recorder = hero.AddComponent<Recorder>();
        // The three events belong to the "Once" state of the base layer, at its start, middle and
        // end. Other states of this controller have no events, so the recorder stays quiet while
        // they play.
        animator.Controller = Clips.TwoLayers(new ClipEvent(0f, "OnHit", "start"), new ClipEvent(1f, "OnMark"), new ClipEvent(2f, "OnAnimationFinished"));
        Host.Step(); // the first frame has no elapsed time
    }

    /// <summary>
    /// Normalised time is elapsed seconds times speed, divided by the clip's length. Six frames of
    /// the 1 s "Idle" give 1.5, where the whole part counts finished passes. Zero, negative and NaN
    /// speeds leave the time at 0.
    /// </summary>
    [Theory]
    [InlineData("Once", 1f, 2, 0.25f)] // 0.5 s of 2 s
    [InlineData("Once", 1f, 20, 1f)] // clamped at the end
    [InlineData("Idle", 1f, 6, 1.5f)] // looping: passes count
    [InlineData("Once", 2f, 2, 0.5f)] // speed 2
    [InlineData("Once", 0f, 4, 0f)]
    [InlineData("Once", -1f, 4, 0f)] // a negative speed holds
    [InlineData("Once", float.NaN, 4, 0f)]
    public void Normalised_time_advances_by_speed_and_loops_or_clamps(string state, float speed, int frames, float expected)
    {
        animator.Speed = speed;
        animator.Play(state, 0);
        Host.Run(frames, Dt);

        var info = animator.GetCurrentStateInfo(0);
        Assert.Equal(Animator.NameToHash(state), info.ShortNameHash);
        Assert.Equal(expected, info.NormalizedTime, 4);
    }

    [Theory]
    [InlineData("Once", 0, true)]
    [InlineData("Once", 7, true)] // 1.75 s of 2 s
    [InlineData("Once", 8, false)] // at its end
    [InlineData("Idle", 40, true)] // looping, many passes on
    [InlineData("Zero", 0, false)] // no length: at rest from the start
    public void A_state_plays_while_it_loops_or_has_length_left(string state, int frames, bool playing)
    {
        // "Once" is built without a next state here, so at 8 frames it rests at its end instead of
        // handing over to a state that would be playing.
        animator.Controller = new AnimatorController("c", [new AnimatorLayer("Base", [Clips.State("Idle", 1f, loop: true), Clips.State("Once", 2f), Clips.State("Zero", 0f)])]);
        animator.Play(state, 0);
        Host.Run(frames, Dt);

        Assert.Equal(playing, animator.GetCurrentStateInfo(0).IsPlaying);
    }

    /// <summary>
    /// The literals pin the hash function itself, so a changed algorithm fails even if both entry
    /// points still agree. Unlike string.GetHashCode, which .NET randomises per process, these
    /// values must be the same in each run.
    /// </summary>
    [Theory]
    [InlineData("Idle", -955331831)]
    [InlineData("Tipping", -1855703168)]
    [InlineData("Base.Idle", -828895182)]
    [InlineData("提示", -326505895)]
    [InlineData("", -2128831035)]
    public void State_name_hashes_are_fixed_values(string name, int hash)
    {
        Assert.Equal(hash, Animator.NameToHash(name));
        Assert.Equal(hash, StateNameHash.Of(name.AsSpan()));
    }

    [Fact]
    public void State_info_carries_both_hashes_length_and_loop()
    {
        // Layer 1 has been playing "Blink" since the controller was set, as the first state in a
        // layer is its default.
        var info = animator.GetCurrentStateInfo(1);

        Assert.Equal(Animator.NameToHash("Blink"), info.ShortNameHash);
        // A full path is the layer name and the state name joined by a dot, so hashing the parts
        // and hashing the joined text must agree.
        Assert.Equal(StateNameHash.OfPath("Overlay", "Blink"), info.FullPathHash);
        Assert.Equal(Animator.NameToHash("Overlay.Blink"), info.FullPathHash);
        Assert.Equal(1f, info.Length);
        Assert.True(info.Loop);
        Assert.True(info.IsName("Blink") && info.IsName("Overlay.Blink") && !info.IsName("Base.Blink"));
        Assert.Equal(2, animator.LayerCount);
    }

    /// <summary>
    /// Layers outside the range, including -1, answer false without throwing. Here -1 does not mean
    /// every layer, as it does for Play. A full path matches only on the layer it names.
    /// </summary>
    [Theory]
    [InlineData(0, "Idle", true)]
    [InlineData(0, "Base.Idle", true)]
    [InlineData(0, "Overlay.Tipping", false)]
    [InlineData(1, "Tipping", true)]
    [InlineData(1, "Idle", false)]
    [InlineData(2, "Idle", false)]
    [InlineData(-1, "Idle", false)]
    public void Has_state_looks_on_one_layer_by_short_or_full_hash(int layer, string name, bool expected) =>
        Assert.Equal(expected, animator.HasState(layer, Animator.NameToHash(name)));

    [Fact]
    public void Playing_by_full_path_hash_and_on_every_layer_that_has_the_state()
    {
        // Without a layer argument the state starts on both layers, since each has its own
        // "Tipping".
        animator.Play("Tipping");
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Tipping"));
        Assert.True(animator.GetCurrentStateInfo(1).IsName("Tipping"));

        // The start time is normalised, so 0.5 is 1 s into the 2 s clip. Layer 1 must keep its
        // state, because the layer is given.
        animator.Play(Animator.NameToHash("Base.Once"), 0, 0.5f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Once"));
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime);
        Assert.True(animator.GetCurrentStateInfo(1).IsName("Tipping"));
    }

    [Fact]
    public void Hash_zero_on_layer_minus_one_restarts_the_current_state_of_every_layer()
    {
        animator.Play("Once", 0);
        Host.Run(3, Dt);
        // The same 0.75 s is 0.375 of the 2 s "Once" but 0.75 of the 1 s "Blink". Both must be
        // away from 0, or the restart below would prove nothing.
        Assert.Equal(0.375f, animator.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(0.75f, animator.GetCurrentStateInfo(1).NormalizedTime);

        animator.Play(0, -1, 0f);

        Assert.True(animator.GetCurrentStateInfo(0).IsName("Once"));
        Assert.True(animator.GetCurrentStateInfo(1).IsName("Blink"));
        Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(0f, animator.GetCurrentStateInfo(1).NormalizedTime);
    }

    /// <summary>
    /// "Blink" does exist, but only on layer 1, so asking for it on layer 0 must be reported like a
    /// name found nowhere.
    /// </summary>
    [Theory]
    [InlineData("Missing", 0, "no state Missing on layer 0")]
    [InlineData("Blink", 0, "no state Blink on layer 0")]
    [InlineData("Idle", 7, "no layer 7")]
    public void Unknown_states_and_layers_change_nothing_and_are_reported(string state, int layer, string message)
    {
        var before = animator.GetCurrentStateInfo(0);

        animator.Play(state, layer);

        Assert.Equal(before, animator.GetCurrentStateInfo(0));
        Assert.Contains(Console.Of(ConsoleMessageKind.Warning), m => m.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_state_that_does_not_loop_moves_on_to_its_next_state_or_holds_its_end()
    {
        // "Tipping" lasts 0.5 s on the base layer and names "Idle" as its next state, while "Once"
        // has no next state and holds. One frame reaches the middle of "Tipping", and three lie
        // safely past its end.
        animator.Play("Tipping", 0);
        Host.Run(1, Dt);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Tipping"));
        Host.Run(2, Dt); // the frame clock's deltas are not exact: allow a frame
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));

        animator.Play("Once", 0);
        Host.Run(20, Dt);
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Once"));
        Assert.True(info.HasEnded);
        Assert.Equal(1f, info.NormalizedTime);
        Assert.False(animator.GetCurrentStateInfo(1).HasEnded); // looping
    }

    [Fact]
    public void Events_fire_once_as_the_play_head_passes_them_and_the_end_event_once()
    {
        // Take empties the recorder, so each check sees only the events since the one before.
        // After one frame the play head is at 0.25 s, after four at 1 s, and ten more carry it
        // well beyond the end at 2 s.
        animator.Play("Once", 0);
        Host.Run(1, Dt);
        Assert.Equal(["hit start"], recorder.Take());
        Host.Run(3, Dt);
        Assert.Equal(["mark"], recorder.Take());
        Host.Run(10, Dt);
        Assert.Equal(["finished"], recorder.Take());

        animator.Play("Once", 0, 0.5f); // from 1 s: the event at 1 s is at the start, so it is due again
        Host.Run(10, Dt);
        Assert.Equal(["mark", "finished"], recorder.Take());
    }

    [Fact]
    public void A_looping_state_fires_its_events_once_per_pass_also_when_one_step_covers_several_passes()
    {
        // Events sit at both edges of the clip, so each wrap has to deliver "end" for the finished
        // pass and then "0" for the new one. Losing or doubling either shows up in the list.
        var clip = new AnimationClip("Spin", 1f, loop: true, events: [new ClipEvent(0f, "OnHit", "0"), new ClipEvent(0.5f, "OnHit", "half"), new ClipEvent(1f, "OnHit", "end")]);
        animator.Controller = new AnimatorController("spin", [new AnimatorLayer("Base", [new AnimatorState("Spin", clip)])]);

        Host.Run(8, Dt); // 2 s: two whole passes, the third just begun
        Assert.Equal(["hit 0", "hit half", "hit end", "hit 0", "hit half", "hit end", "hit 0"], recorder.Take());

        // The play head starts at 2 s, whose "0" was already delivered, so this step begins with
        // "half" and ends with the "0" at 4 s.
        Host.Step(2f); // two more passes in one frame
        Assert.Equal(["hit half", "hit end", "hit 0", "hit half", "hit end", "hit 0"], recorder.Take());
        Assert.Equal(4f, animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void A_play_in_the_update_phase_is_seen_by_the_late_phase_of_the_same_frame_at_its_start()
    {
        var actor = new SceneObject("Agent").AddComponent<PhaseActor>();
        var reader = new SceneObject("Tips").AddComponent<LateReader>();
        var seen = new List<string>();
        // The invariant culture keeps the decimal point, since the strings are compared literally
        // below.
        reader.OnLateAction = () =>
        {
            var info = animator.GetCurrentStateInfo(0);
            seen.Add((info.IsName("Tipping") ? "Tipping " : "other ") + info.NormalizedTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        };
        Host.Run(2, Dt);
        // Drops what the reader noted before the play was requested, so index 0 belongs to the
        // frame that calls Play.
        seen.Clear();

        // PhaseActor clears the action before running it, so Play is called in the first frame
        // only. If it ran again in the second, the time would be back at 0.00 and not at 0.25 /
        // 0.5 = 0.50.
        actor.OnUpdateAction = () => animator.Play("Tipping", 0);
        Host.Run(2, Dt);

        Assert.Equal(["Tipping 0.00", "Tipping 0.50"], seen);
        Assert.True(Host.RunUntil(() => seen[^1].StartsWith("other", StringComparison.Ordinal), 3, Dt));
    }

    [Fact]
    public void Evaluate_with_zero_poses_without_moving_time_or_calling_events()
    {
        // The height runs from 0 to 10 over 1 s, so it reads as ten times the normalised time.
        var clip = new AnimationClip("Rise", 1f, curves: [new ClipCurve(AnimatedProperty.PositionY, AnimationCurve.Linear(0f, 0f, 1f, 10f))], events: [new ClipEvent(0f, "OnMark")]);
        animator.Controller = new AnimatorController("rise", [new AnimatorLayer("Base", [new AnimatorState("Rise", clip)])]);

        animator.Play("Rise", 0, 0.5f);
        // Play sets the time and Evaluate applies the pose. A zero step must not deliver events,
        // even though the start event lies behind the play head.
        animator.Evaluate(0f);
        Assert.Equal(5f, hero.Transform.LocalPosition.Y, 4);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Empty(recorder.Take());

        animator.Play("Rise", 0, 0f);
        // A positive step moves time and delivers events at once, without a frame. The event at 0
        // is due because the step begins there.
        animator.Evaluate(0.25f);
        Assert.Equal(2.5f, hero.Transform.LocalPosition.Y, 4);
        Assert.Equal(["mark"], recorder.Take());
        Host.Step(Dt); // the frame step adds its own time
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Later_layers_pose_over_earlier_ones_channel_by_channel()
    {
        // Both clips drive PositionX, while ScaleY and EulerZ belong to one layer each. At half
        // time the first layer would give X = 2, but the later layer's 7 wins, and scale 2 from
        // the first layer remains.
        var move = new AnimationClip("Move", 1f, curves: [new ClipCurve(AnimatedProperty.PositionX, AnimationCurve.Linear(0f, 0f, 1f, 4f)), new ClipCurve(AnimatedProperty.ScaleY, AnimationCurve.Linear(0f, 1f, 1f, 3f))]);
        var lift = new AnimationClip("Lift", 1f, curves: [new ClipCurve(AnimatedProperty.PositionX, AnimationCurve.Linear(0f, 7f, 1f, 7f)), new ClipCurve(AnimatedProperty.EulerZ, AnimationCurve.Linear(0f, 0f, 1f, 90f))]);
        animator.Controller = new AnimatorController("pose", [new AnimatorLayer("A", [new AnimatorState("Move", move)]), new AnimatorLayer("B", [new AnimatorState("Lift", lift)])]);

        animator.Play(0, -1, 0.5f);
        animator.Evaluate(0f);

        Assert.Equal(7f, hero.Transform.LocalPosition.X, 4);
        Assert.Equal(2f, hero.Transform.LocalScale.Y, 4);
        Assert.Equal(45f, hero.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void An_event_handler_that_plays_another_state_keeps_that_state()
    {
        // The handler calls Play while the animator is still in the middle of advancing "Once".
        recorder.React = call =>
        {
            if (call == "mark")
            {
                animator.Play("Idle", 0);
            }
        };

        animator.Play("Once", 0, 0.4f);
        Host.Run(1, Dt); // from 0.8 s past the event at 1 s

        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        // The frame would have reached 1.05 s in "Once". None of that step may leak into the new
        // state, so "Idle" stands exactly at its start.
        Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(["mark"], recorder.Take());
    }

    [Fact]
    public void Parameters_read_and_write_by_name_and_mismatches_are_reported()
    {
        Assert.Equal(3, animator.GetInt("Count"));
        Assert.Equal(0.5f, animator.GetFloat("Blend"));
        Assert.False(animator.GetBool("Open"));

        animator.SetInt("Count", 9);
        animator.SetFloat("Blend", 2f);
        animator.SetBool("Open", true);
        Assert.Equal((9, 2f, true), (animator.GetInt("Count"), animator.GetFloat("Blend"), animator.GetBool("Open")));

        // "Count" is an integer parameter, so this write is refused with a warning and the 9
        // stays. Reading a missing name gives 0 and the second warning.
        animator.SetFloat("Count", 1f);
        Assert.Equal(0, animator.GetInt("Missing"));
        Assert.Equal(9, animator.GetInt("Count"));
        Assert.Equal(2, Console.Of(ConsoleMessageKind.Warning).Count(m => m.Contains("parameter", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_animator_without_a_controller_has_no_layers_and_plays_nothing()
    {
        // Playing, evaluating and stepping must pass without an exception. Only asking for a
        // layer's state info throws, since there is no value to return.
        var bare = new SceneObject("Bare").AddComponent<Animator>();

        Assert.Equal(0, bare.LayerCount);
        Assert.False(bare.HasState(0, Animator.NameToHash("Idle")));
        bare.Play("Idle");
        bare.Evaluate(0f);
        Host.Step(Dt);
        Assert.Throws<ArgumentOutOfRangeException>(() => bare.GetCurrentStateInfo(0));
    }
}
