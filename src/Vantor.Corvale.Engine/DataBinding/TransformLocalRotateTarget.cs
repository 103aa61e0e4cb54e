namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets the target's local Euler angles (degrees).</summary>
public sealed class TransformLocalRotateTarget() : TransformVectorTarget(TransformProperty.Rotation);
