namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets the X of the target's local Euler angle.</summary>
public sealed class TransformLocalRotateXTarget() : TransformAxisTarget(TransformProperty.Rotation, 0);
