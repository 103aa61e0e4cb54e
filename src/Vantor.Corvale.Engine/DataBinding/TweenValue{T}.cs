using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Tweening;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>
/// Moves the shown value linearly to each new value over <see cref="TweenTime"/>, from the value shown at that
/// moment; the very first value shows at once unless it starts from <see cref="DefaultValue"/>.
/// </summary>
public abstract class TweenValue<T> : DataBindingTarget<T>, IBindingTarget<T>
    where T : struct
{
    public float TweenTime = 1f;

    public bool UseDefaultValue;

    public T DefaultValue;

    public EngineEvent OnTweenBegin = new();

    public EngineEvent OnTweenEnd = new();

    private ValueTween<T>? tween;

    public void UpdateValue(T value)
    {
        OnTweenBegin?.Invoke();
        T start;
        float duration;
        if (tween is not null)
        {
            start = tween.CurrentValue;
            duration = TweenTime;
        }
        else
        {
            tween = TweenPool<T>.GetTween();
            if (UseDefaultValue)
            {
                start = DefaultValue;
                duration = TweenTime;
            }
            else
            {
                start = value;
                duration = float.Epsilon;
            }
        }

        tween.Start(start, value, duration, TweenScale.Linear);
        tween.Update(0f);
        Process(tween);
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        Release();
    }

    protected override void OnUpdate()
    {
        if (tween is { State: TweenState.Running } t)
        {
            t.Update(FrameTime.DeltaTime);
            Process(t);
        }
    }

    protected override void OnDisabled() => Release();

    private void Process(ValueTween<T> t)
    {
        UpdateTargetValue(t.CurrentValue);
        if (t.State == TweenState.Stopped)
        {
            OnTweenEnd?.Invoke();
        }
    }

    /// <summary>A tween cut short shows where it got to and ends; one that already ended is not ended again.</summary>
    private void Release()
    {
        if (tween is not { } t)
        {
            return;
        }

        tween = null;
        if (t.State != TweenState.Stopped)
        {
            t.Stop(TweenStopBehavior.AsIs);
            Process(t);
        }

        TweenPool<T>.ReturnTween(t);
    }
}
