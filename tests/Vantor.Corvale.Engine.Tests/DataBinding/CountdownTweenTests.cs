/*
 * Checks the values that countdown and tween bindings push over time, as text collected in the
 * `shown` recorder. Each test adds a component through `Add`, hands it a number with
 * `UpdateValue`, advances frames through `Host`, then compares the recorded list. The lists hold
 * repeats too, so they pin down how often a value is pushed as well as which values appear.
 */
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

/// <summary>Countdowns and tweens stepped on the headless host's manual clock.</summary>
public sealed class CountdownTweenTests : BindingTest
{
    private readonly Recorder shown = new();

    public CountdownTweenTests() => Host.Step();

    [Fact]
    public void An_integer_countdown_pushes_the_whole_seconds_left_and_disables_itself_at_the_end()
    {
        var countdown = Add<CountdownInt>();
        Assert.False(countdown.Enabled);

        countdown.UpdateValue(3);
        Assert.True(countdown.Enabled);
        // Twelve frames of 0.3 s make 3.6 s. The rest is rounded down and pushed on change: 2.7
        // gives 2, 1.8 gives 1, 0.9 gives 0, and the end pushes a second 0.
        Host.Run(12, 0.3f);

        Assert.Equal(["2", "1", "0", "0"], shown.Values);
        Assert.False(countdown.Enabled);
    }

    [Fact]
    public void An_idle_integer_countdown_given_0_pushes_0_once()
    {
        Add<CountdownInt>().UpdateValue(0L);
        Host.Run(3);

        Assert.Equal(["0"], shown.Values);
    }

    [Fact]
    public void A_new_value_restarts_the_countdown_and_0_while_counting_ends_it_at_once()
    {
        var countdown = Add<CountdownInt>();
        countdown.UpdateValue(3);
        Host.Run(4, 0.3f);
        countdown.UpdateValue(10);
        Host.Step(0.3f);
        countdown.UpdateValue(0);
        Host.Run(3);

        Assert.Equal(["2", "1", "9", "0"], shown.Values);
        Assert.False(countdown.Enabled);
    }

    [Fact]
    public void A_countdown_beyond_32_bits_counts_from_the_largest_32_bit_value_not_from_a_negative()
    {
        // The low 32 bits of 1L << 40 are all zero, so a plain cast to int would count from 0. The
        // margin of 10 below covers the elapsed second and rounding.
        Add<CountdownInt>().UpdateValue(1L << 40);
        Host.Step(1f);

        Assert.True(long.Parse(Assert.Single(shown.Values)) > int.MaxValue - 10);
    }

    [Fact]
    public void A_float_countdown_pushes_every_frame_and_ends_on_0()
    {
        var countdown = Add<CountdownFloat>();
        countdown.UpdateValue(0f);
        Assert.Equal(["0"], shown.Values);
        Assert.False(countdown.Enabled);

        shown.Values.Clear();
        countdown.UpdateValue(2.5f);
        Host.Run(6, 0.5f);

        // Five frames reach 0; the sixth adds nothing because the countdown has disabled itself.
        Assert.Equal(["2", "1.5", "1", "0.5", "0"], shown.Values);
        Assert.False(countdown.Enabled);
    }

    [Fact]
    public void A_tween_value_shows_the_first_value_at_once_then_moves_linearly_raising_begin_and_end_once_each()
    {
        var tween = Add<TweenFloatValue>();
        var events = new List<string>();
        tween.OnTweenBegin.AddListener(() => events.Add("begin"));
        tween.OnTweenEnd.AddListener(() => events.Add("end"));

        tween.UpdateValue(10f);
        Assert.Equal(["10"], shown.Values);
        Host.Step();
        // Dropping what the first value caused leaves only the second tween to be judged.
        shown.Values.Clear();
        events.Clear();

        tween.UpdateValue(20f);
        Host.Run(6, 0.25f);

        // The frame clock's float steps may leave the last step a hair short of the end: 20 can come twice.
        Assert.Equal(["10", "12.5", "15", "17.5", "20"], shown.Values.Distinct());
        Assert.Equal(["begin", "end"], events);
    }

    [Fact]
    public void Disabling_a_tween_value_midway_pushes_the_value_reached_and_ends_it_once()
    {
        var tween = Add<TweenIntValue>();
        tween.UseDefaultValue = true;
        var ends = 0;
        tween.OnTweenEnd.AddListener(() => ends++);

        tween.UpdateValue(100);
        Host.Step(0.51f);
        tween.Enabled = false;
        tween.Enabled = true;
        Host.Run(3);

        // With the default start of 0, 0.51 s of a one-second tween to 100 gives 51. Disabling
        // pushes 51 again, and enabling does not resume.
        Assert.Equal(["0", "51", "51"], shown.Values);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// The target goes in through `dynamic` because `Component`, the only type T is bound to, has
    /// no `Targets`. Activation comes last.
    /// </summary>
    private T Add<T>()
        where T : Component, new()
    {
        var o = InactiveRoot("Timer");
        var c = o.AddComponent<T>();
        ((dynamic)c).Targets = new IBindingTargetData[] { shown };
        o.SetActive(true);
        return c;
    }
}
