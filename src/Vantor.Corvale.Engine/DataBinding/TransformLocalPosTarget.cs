namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets the target's local position.</summary>
public sealed class TransformLocalPosTarget() : TransformVectorTarget(TransformProperty.Position);
