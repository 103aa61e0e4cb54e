namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets the X of the target's local position.</summary>
public sealed class TransformLocalXTarget() : TransformAxisTarget(TransformProperty.Position, 0);
