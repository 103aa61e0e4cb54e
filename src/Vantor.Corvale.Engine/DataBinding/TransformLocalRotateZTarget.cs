namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets the Z of the target's local Euler angle.</summary>
public sealed class TransformLocalRotateZTarget() : TransformAxisTarget(TransformProperty.Rotation, 2);
