using System.Numerics;
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Tweening;

/// <summary>
/// An authored tween of one property of <see cref="Target"/> (this object when unset): from <see cref="From"/>
/// to <see cref="To"/>, or to the matching value of <see cref="EndTarget"/> when that is set, over
/// <see cref="Duration"/> seconds per pass. The end values are read when the tween is built. A disabled
/// component holds its tween (it is then not playing). Main thread.
/// </summary>
public sealed class TweenAnimation : Component
{
    public TweenProperty Property = TweenProperty.LocalPosition;

    /// <summary>Start value: x, y, z for transform properties, r, g, b, a for a colour, x for an alpha.</summary>
    public Vector4 From;

    public Vector4 To;

    /// <summary>Seconds of one pass; 0 or less (or not a number) jumps to the end at the first update.</summary>
    public float Duration = 1f;

    public TweenEase Ease = TweenEase.Linear;

    /// <summary>The shape over [0, 1] used with <see cref="TweenEase.Curve"/>.</summary>
    public AnimationCurve? Curve;

    /// <summary>Passes to run; below 0 runs forever, 0 counts as 1.</summary>
    public int Loops = 1;

    public TweenLoopMode LoopMode = TweenLoopMode.Restart;

    /// <summary>Restart at the first update after each enable.</summary>
    public bool PlayOnEnable = true;

    /// <summary>Advance by real rather than scaled frame time.</summary>
    public bool IgnoreTimeScale;

    /// <summary>The object whose property moves; this object when null.</summary>
    public SceneObject? Target;

    /// <summary>A transform whose placement, in the moving object's parent space, replaces <see cref="To"/> for transform properties.</summary>
    public Transform? EndTarget;

    /// <summary>Raised once when the last pass ends.</summary>
    public EngineEvent OnCompleted = new();

    private FloatTween? tween;
    private Func<float, float>? curveScale;
    private Vector4 start;
    private Vector4 end;
    private SceneObject? driven;
    private IColorTarget? colorTarget;
    private IAlphaTarget? alphaTarget;
    private bool restartDue;

    /// <summary>The tween of the current pass (its value is progress from start to end); null until built.</summary>
    public FloatTween? Tween => tween;

    public bool IsPlaying => tween is { State: TweenState.Running };

    /// <summary>Passes finished since the last restart.</summary>
    public int CompletedPasses { get; private set; }

    /// <summary>Builds the tween anew without playing it, reading the end values again; a playing tween stops where it is.</summary>
    public void Rebuild()
    {
        tween ??= new FloatTween();
        tween.Stop(TweenStopBehavior.AsIs);
        CompletedPasses = 0;
        driven = Target ?? SceneObject;
        start = From;
        end = EndTarget is { SceneObject.IsDestroyed: false } t && Property is TweenProperty.LocalPosition or TweenProperty.LocalEuler or TweenProperty.LocalScale
            ? ValueOf(t, driven.Transform.Parent)
            : To;
        colorTarget = Property == TweenProperty.Color ? driven.GetComponent<IColorTarget>() : null;
        alphaTarget = Property == TweenProperty.Alpha ? driven.GetComponent<IAlphaTarget>() : null;
        if ((Property == TweenProperty.Color && colorTarget is null) || (Property == TweenProperty.Alpha && alphaTarget is null))
        {
            EngineConsole.LogWarning("The tween on " + SceneObject.Name + " moves the " + Property + " of " + driven.Name + ", which has no component with one.", this);
        }
    }

    /// <summary>Builds the tween anew and plays it from the start, showing the start value at once.</summary>
    public void Restart()
    {
        restartDue = false;
        Rebuild();
        StartPass();
        Apply(tween!.CurrentValue);
    }

    // The restart waits for the first update, so fields set just after the component was added count.
    protected override void OnEnabled()
    {
        restartDue = PlayOnEnable;
        if (!restartDue)
        {
            tween?.Resume();
        }
    }

    protected override void OnDisabled()
    {
        restartDue = false;
        tween?.Pause();
    }

    protected override void OnUpdate()
    {
        if (restartDue)
        {
            restartDue = false;
            if (PlayOnEnable)
            {
                Restart();
                return;
            }
        }

        if (tween is not { State: TweenState.Running } t)
        {
            return;
        }

        if (driven is null or { IsDestroyed: true })
        {
            t.Stop(TweenStopBehavior.AsIs);
            return;
        }

        var step = IgnoreTimeScale ? FrameTime.UnscaledDeltaTime : FrameTime.DeltaTime;
        var rest = step - (t.Duration - t.Elapsed);
        t.Update(step);
        if (t.State == TweenState.Stopped)
        {
            CompletedPasses++;
            if (Loops < 0 || CompletedPasses < Math.Max(Loops, 1))
            {
                // The time beyond this pass's end goes to the next pass, so loops keep their rhythm (at most one pass's worth).
                StartPass();
                t.Update(rest > 0f ? rest % t.Duration : 0f);
            }
        }

        Apply(t.CurrentValue);
        if (t.State == TweenState.Stopped)
        {
            OnCompleted.Invoke();
        }
    }

    /// <summary>The target's placement as local values under <paramref name="space"/> (the world when null).</summary>
    private Vector4 ValueOf(Transform target, Transform? space)
    {
        switch (Property)
        {
            case TweenProperty.LocalPosition:
                return new Vector4(space is null ? target.WorldPosition : space.WorldToLocalPoint(target.WorldPosition), 0f);
            case TweenProperty.LocalEuler:
                var q = space is null ? target.WorldRotation : Quaternion.Concatenate(target.WorldRotation, Quaternion.Inverse(space.WorldRotation));
                return new Vector4(Rotations.ToEuler(q), 0f);
            default:
                var s = target.WorldScale;
                var ps = space?.WorldScale ?? Vector3.One;
                return new Vector4(Ratio(s.X, ps.X), Ratio(s.Y, ps.Y), Ratio(s.Z, ps.Z), 0f);
        }
    }

    private static float Ratio(float value, float by) => by == 0f ? value : value / by;

    private void StartPass()
    {
        var backwards = LoopMode == TweenLoopMode.PingPong && CompletedPasses % 2 == 1;
        var scale = Ease == TweenEase.Curve && Curve is not null ? curveScale ??= p => Curve?.Evaluate(p) ?? p : TweenEasing.Of(Ease);
        tween!.Start(backwards ? 1f : 0f, backwards ? 0f : 1f, Duration > 0f && float.IsFinite(Duration) ? Duration : float.Epsilon, scale);
    }

    private void Apply(float progress)
    {
        if (driven is null or { IsDestroyed: true })
        {
            return;
        }

        var v = Vector4.Lerp(start, end, progress);
        switch (Property)
        {
            case TweenProperty.LocalPosition:
                driven.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.LocalEuler:
                driven.Transform.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.LocalScale:
                driven.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.Color when colorTarget is not null:
                colorTarget.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case TweenProperty.Alpha when alphaTarget is not null:
                alphaTarget.Alpha = v.X;
                break;
        }
    }
}
