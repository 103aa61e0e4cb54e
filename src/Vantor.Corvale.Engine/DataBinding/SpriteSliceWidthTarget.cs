namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets the drawn width of a sliced sprite renderer.</summary>
public sealed class SpriteSliceWidthTarget() : SpriteSliceAxisTarget(0);
