namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets the Y of the target's local Euler angle.</summary>
public sealed class TransformLocalRotateYTarget() : TransformAxisTarget(TransformProperty.Rotation, 1);
