using System.Numerics;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>
/// Reports, once per frame, that the object's world position, world rotation or local scale moved since the
/// last look; changes made while disabled are forgotten at the next enable. Main thread.
/// </summary>
public class TransformChangeHook : Component
{
    public EngineEvent PositionChanged = new();

    public EngineEvent RotationChanged = new();

    public EngineEvent ScaleChanged = new();

    private Vector3 lastPosition;
    private Quaternion lastRotation;
    private Vector3 lastScale;

    public void ProcessPropertyChanges()
    {
        var t = Transform;
        if (!FloatApprox.Equal(t.WorldPosition, lastPosition))
        {
            PositionChanged.Invoke();
        }

        if (!FloatApprox.Equal(t.WorldRotation, lastRotation))
        {
            RotationChanged.Invoke();
        }

        if (!FloatApprox.Equal(t.LocalScale, lastScale))
        {
            ScaleChanged.Invoke();
        }

        SetLastValues();
    }

    protected override void OnCreated() => SetLastValues();

    protected override void OnEnabled() => SetLastValues();

    // Late, so moves made by any component's update are reported in the same frame.
    protected override void OnLateUpdate() => ProcessPropertyChanges();

    private void SetLastValues()
    {
        var t = Transform;
        lastPosition = t.WorldPosition;
        lastRotation = t.WorldRotation;
        lastScale = t.LocalScale;
    }
}
