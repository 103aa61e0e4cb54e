namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets the Y of the target's local position.</summary>
public sealed class TransformLocalYTarget() : TransformAxisTarget(TransformProperty.Position, 1);
