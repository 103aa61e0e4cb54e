namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets the drawn height of a sliced sprite renderer.</summary>
public sealed class SpriteSliceHeightTarget() : SpriteSliceAxisTarget(1);
