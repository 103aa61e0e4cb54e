namespace Vantor.Corvale.Platform.Animation;

/// <summary>The transform channel a clip curve drives (local values; angles in degrees).</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    EulerX,
    EulerY,
    EulerZ,
    ScaleX,
    ScaleY,
    ScaleZ,
}
