/*
 * Exercises ClipAnimation, which plays a single clip on an object without a controller, together
 * with the event list that a clip carries. Objects receive the clip's events by method name,
 * through Recorder or SelfDestroy, while Host advances the frames. A clip can be shared between
 * objects, so the tests cover both edits to its event list and playback by several owners. They
 * usually step once without elapsed time before running timed frames.
 */
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Animation;

/// <summary>Destroys its object when its clip ends, as the auto-destroy helper wires it.</summary>
public sealed class SelfDestroy : Component
{
    /// <summary>
    /// Clip events find this method by its name, so renaming it would stop the object from being
    /// destroyed.
    /// </summary>
    public void OnAnimationFinished() => SceneObject.Destroy();
}

public sealed class ClipAnimationTests : EngineTest
{
    private const float Dt = 0.25f;

    [Fact]
    public void An_event_at_the_clips_length_fires_once_when_it_has_played_to_the_end()
    {
        var clip = new AnimationClip("Pop", 1f, curves: [new ClipCurve(AnimatedProperty.ScaleX, AnimationCurve.Linear(0f, 0f, 1f, 2f))]);
        var fx = new SceneObject("Fx");
        fx.AddComponent<ClipAnimation>().Clip = clip;
        var recorder = fx.AddComponent<Recorder>();
        // The event is added after the clip was assigned, so playback has to use the clip's
        // current event list.
        Assert.True(clip.AddEventOnce(clip.Length, "OnAnimationFinished"));
        var animation = fx.GetComponent<ClipAnimation>()!;
        animation.Play();
        Host.Step();

        // Three frames reach 0.75 s of 1 s, so nothing is due yet. The end is then awaited with a
        // few spare frames, as summed frame times need not be exact.
        Host.Run(3, Dt);
        Assert.Empty(recorder.Calls);
        Assert.True(animation.IsPlaying);
        Assert.True(Host.RunUntil(() => recorder.Calls.Count > 0, 3, Dt));
        // Extra frames after the end show that the event does not repeat and that the final pose,
        // scale 2, is held.
        Host.Run(5, Dt);

        Assert.Equal(["finished"], recorder.Calls);
        Assert.False(animation.IsPlaying);
        Assert.Equal(2f, fx.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Adding_the_same_event_to_a_shared_clip_twice_keeps_one()
    {
        var clip = new AnimationClip("Shared", 0.5f, events: [new ClipEvent(0.25f, "OnHit", "a")]);

        Assert.False(clip.HasEvent(0.5f, "OnAnimationFinished"));
        Assert.True(clip.AddEventOnce(0.5f, "OnAnimationFinished"));
        Assert.False(clip.AddEventOnce(0.5f, "OnAnimationFinished"));
        Assert.True(clip.HasEvent(0.5f, "OnAnimationFinished"));
        // Time, method and argument together identify an event. At equal times "a" stays before
        // "b", in the order they were added.
        Assert.True(clip.AddEventOnce(0.25f, "OnHit", "b")); // another argument is another event
        // Added last but due first, so it must be sorted to the front of the list.
        clip.AddEvent(new ClipEvent(0f, "OnMark"));

        Assert.Equal(["OnMark 0", "OnHit 0.25", "OnHit 0.25", "OnAnimationFinished 0.5"], clip.Events.Select(e => e.Method + " " + e.Time.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(["a", "b"], clip.Events.Where(e => e.Method == "OnHit").Select(e => e.Argument));
        Assert.True(clip.RemoveEvent(clip.Events[0]));
        Assert.Equal(3, clip.Events.Count);
    }

    [Fact]
    public void Every_object_playing_a_shared_clip_destroys_itself_at_its_end()
    {
        var clip = new AnimationClip("Burst", 0.5f);
        var objects = Enumerable.Range(0, 3).Select(i =>
        {
            var o = new SceneObject("Burst" + i);
            o.AddComponent<SelfDestroy>();
            o.AddComponent<ClipAnimation>().Clip = clip; // plays on enable
            // Called once per object on the same clip, yet only the first call adds an event,
            // which the Assert.Single at the end confirms.
            clip.AddEventOnce(clip.Length, "OnAnimationFinished");
            // ToList below makes the objects exactly once. Left lazy, each later enumeration would
            // create new ones.
            return o;
        }).ToList();
        Host.Step();
        // Playing the first object again must not keep it or the others from reaching their own
        // end.
        objects[0].GetComponent<ClipAnimation>()!.Play();

        Assert.True(Host.RunUntil(() => objects.All(o => o.IsDestroyed), 6, Dt));
        Assert.Single(clip.Events);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_every_pass_and_keeps_playing()
    {
        var clip = new AnimationClip("Pulse", 0.5f, loop: true, events: [new ClipEvent(0.25f, "OnHit", "beat")]);
        var o = new SceneObject("Pulse");
        var recorder = o.AddComponent<Recorder>();
        o.AddComponent<ClipAnimation>().Clip = clip;
        Host.Step();

        // Beats fall at 0.25, 0.75, 1.25 and 1.75 s, one in each half-second pass.
        Host.Run(8, Dt); // 2 s: four passes

        Assert.Equal(4, recorder.Calls.Count(c => c == "hit beat"));
        Assert.True(o.GetComponent<ClipAnimation>()!.IsPlaying);
    }

    [Fact]
    public void Plays_clips_by_name_and_reports_a_missing_one()
    {
        var o = new SceneObject("Door");
        var animation = o.AddComponent<ClipAnimation>();
        animation.PlayOnEnable = false;
        animation.Clips.Add(new AnimationClip("Open", 1f, curves: [new ClipCurve(AnimatedProperty.EulerY, AnimationCurve.Linear(0f, 0f, 1f, 90f))]));

        // No default clip is set, so Play without a name has nothing to start. Adding to Clips
        // only makes a clip available by name.
        Assert.False(animation.Play());
        Assert.False(animation.Play("Close"));
        Assert.True(animation.Play("Open"));
        // Stop rewinds to 0, and the frames that follow must not move the time again.
        animation.Stop();
        Host.Run(3, Dt);

        Assert.False(animation.IsPlaying);
        Assert.Equal(0f, animation.Time);
        Assert.Contains(Console.Of(ConsoleMessageKind.Warning), m => m.Contains("Close", StringComparison.Ordinal));
    }

    [Fact]
    public void An_event_that_adds_an_event_to_its_own_clip_does_not_disturb_the_pass()
    {
        var clip = new AnimationClip("Grow", 1f, events: [new ClipEvent(0.1f, "OnMark"), new ClipEvent(0.2f, "OnHit", "x")]);
        var o = new SceneObject("Grow");
        var recorder = o.AddComponent<Recorder>();
        recorder.React = call =>
        {
            if (call == "mark")
            {
                // The new event at 0.15 s falls between the one being delivered and the one at 0.2
                // s, inside the same 0.25 s step. Delivery must neither fail on the changed list
                // nor pick it up.
                clip.AddEventOnce(0.15f, "OnHit", "added");
            }
        };
        o.AddComponent<ClipAnimation>().Clip = clip;
        Host.Step();

        Host.Step(Dt);

        Assert.Equal(["mark", "hit x"], recorder.Calls); // the new one is due from the next pass
        Assert.Equal(3, clip.Events.Count);
    }

    [Fact]
    public void Clip_events_call_only_allowed_method_names()
    {
        // The first two names are not on the allowed list and must be ignored, while the event
        // after them is still delivered. Three frames cover the whole clip, so each event time is
        // passed.
        var clip = new AnimationClip("Hostile", 0.5f, events: [new ClipEvent(0.1f, "Destroy"), new ClipEvent(0.2f, "StopAllRoutines"), new ClipEvent(0.3f, "OnMark")]);
        var o = new SceneObject("Target");
        var recorder = o.AddComponent<Recorder>();
        o.AddComponent<ClipAnimation>().Clip = clip;
        Host.Step();

        Host.Run(3, Dt);

        Assert.False(recorder.IsDestroyed);
        Assert.Equal(["mark"], recorder.Calls);
        Assert.True(ClipEventMethods.IsAllowed(ClipEventMethods.AnimationFinished));
        Assert.False(ClipEventMethods.IsAllowed("Destroy"));
    }
}
