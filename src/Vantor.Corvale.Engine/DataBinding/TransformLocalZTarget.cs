namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets the Z of the target's local position.</summary>
public sealed class TransformLocalZTarget() : TransformAxisTarget(TransformProperty.Position, 2);
