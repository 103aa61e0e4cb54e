namespace Vantor.Corvale.Platform.Tweening;

/// <summary>
/// Moves a value from a start to an end over a duration, shaped by a scale function; advanced by the caller
/// with elapsed time. A new tween is <see cref="TweenState.Stopped"/> until it is started. Subclasses say
/// how a <typeparamref name="T"/> is interpolated. Not thread-safe; one owner at a time.
/// </summary>
public abstract class ValueTween<T>
    where T : struct
{
    private Func<float, float> scale = TweenScale.Linear;

    public TweenState State { get; private set; } = TweenState.Stopped;

    public T CurrentValue { get; private set; }

    public T StartValue { get; private set; }

    public T EndValue { get; private set; }

    /// <summary>Seconds of the whole tween.</summary>
    public float Duration { get; private set; }

    public float Elapsed { get; private set; }

    /// <summary>Elapsed time over duration, in [0, 1].</summary>
    public float CurrentProgress => Duration > 0f ? Math.Clamp(Elapsed / Duration, 0f, 1f) : 0f;

    /// <summary>
    /// Starts from <paramref name="start"/> to <paramref name="end"/>: the state becomes running and the value
    /// is that of progress 0. <paramref name="duration"/> must be above 0 (and finite).
    /// </summary>
    public void Start(T start, T end, float duration, Func<float, float> scaleFunction)
    {
        ArgumentNullException.ThrowIfNull(scaleFunction);
        if (!(duration > 0f) || float.IsPositiveInfinity(duration))
        {
            throw new ArgumentException("A tween's duration must be a finite number of seconds above 0, not " + duration + ".", nameof(duration));
        }

        StartValue = start;
        EndValue = end;
        Duration = duration;
        scale = scaleFunction;
        Elapsed = 0f;
        State = TweenState.Running;
        CurrentValue = Interpolate(start, end, scale(0f));
    }

    /// <summary>Advances a running tween by <paramref name="elapsedTime"/> seconds (a value below 0 or not a number counts as 0); at the duration the value is the end value and the tween stops.</summary>
    public void Update(float elapsedTime)
    {
        if (State != TweenState.Running)
        {
            return;
        }

        if (elapsedTime > 0f)
        {
            Elapsed += elapsedTime;
        }

        if (Elapsed >= Duration)
        {
            Elapsed = Duration;
            CurrentValue = EndValue;
            State = TweenState.Stopped;
            return;
        }

        CurrentValue = Interpolate(StartValue, EndValue, scale(Elapsed / Duration));
    }

    /// <summary>Holds a running tween where it is.</summary>
    public void Pause()
    {
        if (State == TweenState.Running)
        {
            State = TweenState.Paused;
        }
    }

    public void Resume()
    {
        if (State == TweenState.Paused)
        {
            State = TweenState.Running;
        }
    }

    public void Stop(TweenStopBehavior behavior)
    {
        if (behavior == TweenStopBehavior.ForceComplete)
        {
            Elapsed = Duration;
            CurrentValue = EndValue;
        }

        State = TweenState.Stopped;
    }

    /// <summary>The value at <paramref name="progress"/> (the scale function's output; may leave [0, 1]).</summary>
    protected abstract T Interpolate(T start, T end, float progress);
}
