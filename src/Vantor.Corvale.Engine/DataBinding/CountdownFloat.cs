/*
 * Runs a pooled tween from the given seconds to 0 over that same time, so the pushed value falls
 * by one per second. UpdateValue starts or restarts the count, OnUpdate advances it and OnDestroy
 * gives the tween back.
 */
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Tweening;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Counts a number of seconds down to 0, pushing the remaining time every frame; enabled while it counts.</summary>
[ExecutionOrder(20)]
public sealed class CountdownFloat : DataBindingTarget<float>, IBindingTarget<float>
{
    private ValueTween<float>? tween;

    public void UpdateValue(float value)
    {
        // Written as a negation so that NaN also ends the count.
        if (!(value > 0f))
        {
            tween?.Stop(TweenStopBehavior.AsIs);
            UpdateTargetValue(0f);
            Enabled = false;
            return;
        }

        tween ??= TweenPool<float>.GetTween();
        tween.Start(value, 0f, value, TweenScale.Linear);
        Enabled = true;
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (tween is { } t)
        {
            if (t.State != TweenState.Stopped)
            {
                t.Stop(TweenStopBehavior.AsIs);
            }

            tween = null;
            TweenPool<float>.ReturnTween(t);
        }
    }

    /// <summary>
    /// Without a tween there is nothing to count, so UpdateValue obtains one before it sets
    /// Enabled.
    /// </summary>
    protected override void OnEnabled()
    {
        if (tween is null)
        {
            Enabled = false;
        }
    }

    protected override void OnUpdate()
    {
        if (tween is null)
        {
            return;
        }

        tween.Update(FrameTime.DeltaTime);
        // Pushed before the state is checked, so the final value still reaches the targets.
        UpdateTargetValue(tween.CurrentValue);
        if (tween.State == TweenState.Stopped)
        {
            Enabled = false;
        }
    }
}
