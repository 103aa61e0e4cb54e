using Vantor.Corvale.Platform.Sprites;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets one dimension of the drawn size of a sprite renderer, keeping the other, only while it draws sliced.</summary>
public abstract class SpriteSliceAxisTarget(int axis) : CommonBindingTarget<SpriteRenderer>, IBindingTarget<float>, IBindingTarget<int>, IBindingTarget<long>
{
    public void UpdateValue(float value)
    {
        if (ComponentOrError() is { DrawMode: SpriteDrawMode.Sliced } c)
        {
            var size = c.Size;
            size[axis] = value;
            c.Size = size;
        }
    }

    public void UpdateValue(int value) => UpdateValue((float)value);

    public void UpdateValue(long value) => UpdateValue((float)value);
}
