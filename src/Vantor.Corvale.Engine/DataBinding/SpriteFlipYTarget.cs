using Vantor.Corvale.Platform.Sprites;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets whether a sprite renderer flips its sprite along Y.</summary>
public sealed class SpriteFlipYTarget : CommonBindingTarget<SpriteRenderer>, IBindingTarget<bool>
{
    public void UpdateValue(bool value)
    {
        if (ComponentOrError() is { } c)
        {
            c.FlipY = value;
        }
    }
}
