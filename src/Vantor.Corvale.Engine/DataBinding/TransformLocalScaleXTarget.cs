namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets the X of the target's local scale.</summary>
public sealed class TransformLocalScaleXTarget() : TransformAxisTarget(TransformProperty.Scale, 0);
