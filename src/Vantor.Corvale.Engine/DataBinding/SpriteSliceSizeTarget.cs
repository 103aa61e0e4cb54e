using System.Numerics;
using Vantor.Corvale.Platform.Sprites;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets the drawn size of a sprite renderer, only while it draws sliced.</summary>
public sealed class SpriteSliceSizeTarget : CommonBindingTarget<SpriteRenderer>, IBindingTarget<Vector2>, IBindingTarget<(int X, int Y)>
{
    public void UpdateValue(Vector2 value)
    {
        if (ComponentOrError() is { DrawMode: SpriteDrawMode.Sliced } c)
        {
            c.Size = value;
        }
    }

    public void UpdateValue((int X, int Y) value) => UpdateValue(new Vector2(value.X, value.Y));
}
