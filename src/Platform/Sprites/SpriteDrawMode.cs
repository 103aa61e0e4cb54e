namespace Vantor.Corvale.Platform.Sprites;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size (rect over pixels per unit).</summary>
    Simple = 0,

    /// <summary>Nine-sliced to the renderer's size: corners kept, edges and centre stretched.</summary>
    Sliced = 1,
}
