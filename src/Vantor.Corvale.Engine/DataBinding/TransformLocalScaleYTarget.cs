namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets the Y of the target's local scale.</summary>
public sealed class TransformLocalScaleYTarget() : TransformAxisTarget(TransformProperty.Scale, 1);
