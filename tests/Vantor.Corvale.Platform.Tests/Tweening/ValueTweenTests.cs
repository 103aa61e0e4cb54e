/*
 * Checks the value tweens on their own, without a scene or a frame loop: the tests call Start and
 * then pass elapsed seconds to Update by hand. They cover the three states, the two ways to stop,
 * rejected durations, easing and a custom value type. Each test makes its own tween, so no state
 * is shared between them.
 */
using Vantor.Corvale.Platform.Tweening;

namespace Vantor.Corvale.Platform.Tests.Tweening;

public sealed class ValueTweenTests
{
    /// <summary>
    /// The tween runs from 10 to 50 in 2 s, so 0.5 s gives 10 + 40 * 0.25 = 20. A step beyond the
    /// end is held at 50, and a NaN step is treated like a negative one: no movement, still
    /// running.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 20f, TweenState.Running)]
    [InlineData(1f, 30f, TweenState.Running)]
    [InlineData(2f, 50f, TweenState.Stopped)]
    [InlineData(5f, 50f, TweenState.Stopped)]
    [InlineData(-1f, 10f, TweenState.Running)] // a step back counts as none
    [InlineData(float.NaN, 10f, TweenState.Running)]
    public void Update_moves_the_value_linearly_and_stops_at_the_end(float elapsed, float value, TweenState state)
    {
        var tween = new FloatTween();
        tween.Start(10f, 50f, 2f, TweenScale.Linear);
        Assert.Equal((10f, TweenState.Running), (tween.CurrentValue, tween.State)); // progress 0 at once

        tween.Update(elapsed);

        Assert.Equal(value, tween.CurrentValue, 4);
        Assert.Equal(state, tween.State);
    }

    [Theory]
    [InlineData(TweenStopBehavior.AsIs, 0, 20f)]
    [InlineData(TweenStopBehavior.ForceComplete, 1, 50f)]
    public void Stop_leaves_or_completes_the_value_and_a_stopped_tween_no_longer_moves(TweenStopBehavior behavior, int number, float value)
    {
        var tween = new FloatTween();
        tween.Start(10f, 50f, 2f, TweenScale.Linear);
        tween.Update(0.5f);

        tween.Stop(behavior);
        // Would bring a running tween to 40, so an unchanged value shows that the stopped tween
        // ignores updates.
        tween.Update(1f);

        Assert.Equal(number, (int)behavior);
        Assert.Equal(value, tween.CurrentValue);
        Assert.Equal(TweenState.Stopped, tween.State);
    }

    [Fact]
    public void A_paused_tween_holds_until_resumed()
    {
        var tween = new FloatTween();
        tween.Start(0f, 1f, 1f, TweenScale.Linear);
        tween.Update(0.25f);

        tween.Pause();
        // Ten seconds would finish this one-second tween. The paused time is dropped and not
        // caught up later, so 0.25 s after Resume the value is 0.5.
        tween.Update(10f);
        Assert.Equal((TweenState.Paused, 0.25f), (tween.State, tween.CurrentValue));

        tween.Resume();
        tween.Update(0.25f);
        Assert.Equal((TweenState.Running, 0.5f), (tween.State, tween.CurrentValue));
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a plain
    /// "duration &lt;= 0" test would let it through. A rejected Start leaves the tween stopped.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void The_duration_must_be_above_zero(float duration)
    {
        var tween = new FloatTween();

        Assert.Throws<ArgumentException>(() => tween.Start(0f, 1f, duration, TweenScale.Linear));
        Assert.Equal(TweenState.Stopped, tween.State);
    }

    [Fact]
    public void States_have_their_fixed_numbers_and_a_new_tween_is_stopped()
    {
        // Running is 0 and therefore the default of the enum, so a new tween has to be put in
        // Stopped explicitly.
        Assert.Equal([0, 1, 2], new[] { TweenState.Running, TweenState.Paused, TweenState.Stopped }.Select(s => (int)s));
        Assert.Equal(TweenState.Stopped, new FloatTween().State);
    }

    [Fact]
    public void The_scale_function_shapes_progress_and_a_tween_can_be_started_again()
    {
        var tween = new FloatTween();
        tween.Start(0f, 100f, 1f, TweenEasing.Of(TweenEase.InQuad));
        tween.Update(0.5f);
        // InQuad squares the progress: 0.5 * 0.5 = 0.25 of the way to 100.
        Assert.Equal(25f, tween.CurrentValue, 4);

        // Starts again while the first run is still going. Elapsed time begins at 0 again, so
        // after 1 of 4 seconds the progress is 0.25 and the value 75.
        tween.Start(100f, 0f, 4f, TweenScale.Linear);
        tween.Update(1f);
        Assert.Equal((75f, 1f, 0.25f), (tween.CurrentValue, tween.Elapsed, tween.CurrentProgress));
    }

    /// <summary>The system derives its integer tweens from the library's base.</summary>
    private sealed class TruncatingIntTween : ValueTween<int>
    {
        /// <summary>
        /// The cast cuts towards zero and does not round: at progress 0.05 the result is 9.5, which
        /// becomes 9.
        /// </summary>
        protected override int Interpolate(int start, int end, float progress) => (int)(start + ((float)(end - start) * progress));
    }

    [Fact]
    public void Other_value_types_plug_in_their_interpolation()
    {
        var tween = new TruncatingIntTween();
        tween.Start(10, 0, 10f, TweenScale.Linear);

        tween.Update(0.5f);
        Assert.Equal(9, tween.CurrentValue);
        tween.Update(9.5f);
        Assert.Equal((0, TweenState.Stopped), (tween.CurrentValue, tween.State));
    }
}
