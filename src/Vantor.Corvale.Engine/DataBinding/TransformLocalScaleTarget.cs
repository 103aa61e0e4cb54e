namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets the target's local scale.</summary>
public sealed class TransformLocalScaleTarget() : TransformVectorTarget(TransformProperty.Scale);
