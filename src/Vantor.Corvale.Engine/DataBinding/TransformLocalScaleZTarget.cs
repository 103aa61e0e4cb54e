namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets the Z of the target's local scale.</summary>
public sealed class TransformLocalScaleZTarget() : TransformAxisTarget(TransformProperty.Scale, 2);
