using System.Numerics;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

/// <summary>
/// Bends the animation of its object's animator (current state, layer 0) so that it ends on a target: the
/// animation's own displacement, sampled at <see cref="PositionKeyFrames"/> and <see cref="RoationKeyFrames"/>
/// (normalised times per axis), is turned and scaled onto the way from the pose at enable to the target.
/// Positions are local, rotations Euler angles in degrees. Main thread.
/// </summary>
public sealed class SimpleMatchTarget : Component
{
    public Vector3 PositionKeyFrames = Vector3.One;
    public Vector3 RoationKeyFrames = Vector3.One;

    private Vector3 originPosition;
    private Vector3 originRotation;
    private Vector3 startPosition;
    private Vector3 startRotation;
    private Vector3 matchPosition;
    private Vector3 matchRotation;
    private bool hasTarget;
    private float translateScale;
    private float rotateScale;
    private Quaternion matchTranslateQ = Quaternion.Identity;
    private Quaternion matchRotateQ = Quaternion.Identity;

    // What the animator last left and what this component then wrote: an axis the animation does not drive
    // still holds what was written, and must be read as the animation's value, or the object would run away.
    private bool hasWritten;
    private Vector3 animatedPosition;
    private Vector3 animatedRotation;
    private Vector3 writtenPosition;
    private Vector3 writtenRotation;

    /// <summary>Targets another transform: its world pose seen from this object's parent.</summary>
    public void SetMatchTarget(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var parent = Transform.Parent;
        var position = parent is null ? target.WorldPosition : parent.WorldToLocalPoint(target.WorldPosition);
        var rotation = parent is null ? target.WorldEulerAngles : parent.WorldToLocalDirection(target.WorldEulerAngles);
        SetMatchTarget(position, rotation);
    }

    public void SetMatchTarget(Vector3 position, Vector3 rotation)
    {
        matchPosition = position;
        matchRotation = rotation;
        hasTarget = true;
        if (IsActiveAndEnabled)
        {
            Calc();
        }
    }

    protected override void OnCreated()
    {
        originPosition = Transform.LocalPosition;
        originRotation = Transform.WorldEulerAngles;
    }

    protected override void OnEnabled()
    {
        hasWritten = false;
        startPosition = Transform.LocalPosition;
        startRotation = Transform.WorldEulerAngles;
        if (hasTarget)
        {
            Calc();
        }
    }

    protected override void OnLateUpdate()
    {
        if (!hasTarget)
        {
            return;
        }

        animatedPosition = Animated(Transform.LocalPosition, writtenPosition, animatedPosition);
        animatedRotation = Animated(Transform.WorldEulerAngles, writtenRotation, animatedRotation);
        hasWritten = true;

        var v = Rotations.Rotate(matchTranslateQ, animatedPosition - originPosition);
        if (float.IsFinite(translateScale))
        {
            v *= translateScale;
        }

        Transform.LocalPosition = startPosition + v;
        writtenPosition = Transform.LocalPosition;

        var w = Rotations.Rotate(matchRotateQ, animatedRotation);
        if (float.IsFinite(rotateScale))
        {
            w *= rotateScale;
        }

        var euler = startRotation + w;
        if (euler.IsValid())
        {
            Transform.LocalEulerAngles = euler;
        }

        writtenRotation = Transform.WorldEulerAngles;
    }

    private Vector3 Animated(Vector3 now, Vector3 written, Vector3 previous)
    {
        if (!hasWritten)
        {
            return now;
        }

        return new Vector3(now.X == written.X ? previous.X : now.X, now.Y == written.Y ? previous.Y : now.Y, now.Z == written.Z ? previous.Z : now.Z);
    }

    private void Calc()
    {
        hasWritten = false;
        var animator = SceneObject.GetComponent<Animator>();
        if (animator is not { LayerCount: > 0 } || animator.GetCurrentState(0) is not { } state)
        {
            EngineConsole.LogWarning("SimpleMatchTarget needs an animator with a current state on its first layer.", this);
            return;
        }

        var resumeAt = animator.GetCurrentStateInfo(0).NormalizedTime;
        var hash = state.ShortNameHash;
        PoseAt(animator, hash, 0f);
        originPosition = Transform.LocalPosition;
        originRotation = Transform.WorldEulerAngles;

        var sampledTime = 0f;
        var position = new Vector3(
            Sample(animator, hash, PositionKeyFrames.X, ref sampledTime, static t => t.LocalPosition.X),
            Sample(animator, hash, PositionKeyFrames.Y, ref sampledTime, static t => t.LocalPosition.Y),
            Sample(animator, hash, PositionKeyFrames.Z, ref sampledTime, static t => t.LocalPosition.Z));
        var rotation = new Vector3(
            Sample(animator, hash, RoationKeyFrames.X, ref sampledTime, static t => t.WorldEulerAngles.X),
            Sample(animator, hash, RoationKeyFrames.Y, ref sampledTime, static t => t.WorldEulerAngles.Y),
            Sample(animator, hash, RoationKeyFrames.Z, ref sampledTime, static t => t.WorldEulerAngles.Z));
        PoseAt(animator, hash, resumeAt);

        (translateScale, matchTranslateQ) = Match(position - originPosition, matchPosition - startPosition);
        (rotateScale, matchRotateQ) = Match(rotation - originRotation, matchRotation - startRotation);
    }

    /// <summary>The scale and turn that carry the animation's displacement onto the wanted one (infinite or NaN scale when the animation does not move).</summary>
    private static (float Scale, Quaternion Turn) Match(Vector3 animated, Vector3 wanted) =>
        (MathF.Sqrt(wanted.LengthSquared() / animated.LengthSquared()), Rotations.FromTo(animated, wanted));

    private float Sample(Animator animator, int hash, float normalizedTime, ref float sampledTime, Func<Transform, float> read)
    {
        // The pose of the previous sample serves when the time is the same.
        if (normalizedTime != sampledTime)
        {
            PoseAt(animator, hash, normalizedTime);
            sampledTime = normalizedTime;
        }

        return read(Transform);
    }

    private static void PoseAt(Animator animator, int hash, float normalizedTime)
    {
        animator.Play(hash, 0, normalizedTime);
        animator.Evaluate(0f);
    }
}
