using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Tweening;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>
/// Counts a number of seconds down to 0, pushing the remaining whole seconds (truncated) as they change;
/// enabled while it counts.
/// </summary>
[ExecutionOrder(20)]
public sealed class CountdownInt : DataBindingTarget<long>, IBindingTarget<int>, IBindingTarget<long>
{
    private ValueTween<int>? tween;
    private int lastValue;

    public void UpdateValue(int value) => UpdateValue((long)value);

    public void UpdateValue(long value)
    {
        if (value <= 0)
        {
            if (Enabled)
            {
                tween?.Stop(TweenStopBehavior.ForceComplete);
                Finish();
            }
            else
            {
                lastValue = 0;
                UpdateTargetValue(0);
            }

            return;
        }

        // The 32-bit tween counts at most int.MaxValue seconds; cut to 32 bits a longer time would count from a negative.
        var seconds = (int)Math.Min(value, int.MaxValue);
        tween ??= TweenPool<int>.GetTween();
        lastValue = -1;
        tween.Start(seconds, 0, seconds, TweenScale.Linear);
        Enabled = true;
    }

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
        if (tween.State == TweenState.Stopped)
        {
            Finish();
            return;
        }

        var value = tween.CurrentValue;
        if (value != lastValue)
        {
            UpdateTargetValue(value);
        }

        lastValue = value;
    }

    protected override void OnDisabled() => CleanUp();

    private void Finish()
    {
        Enabled = false;
        CleanUp();
    }

    /// <summary>Pushes where the count stands and gives the tween back.</summary>
    private void CleanUp()
    {
        if (tween is not { } t)
        {
            return;
        }

        if (t.State != TweenState.Stopped)
        {
            t.Stop(TweenStopBehavior.AsIs);
        }

        lastValue = t.CurrentValue;
        tween = null;
        TweenPool<int>.ReturnTween(t);
        UpdateTargetValue(lastValue);
    }
}
