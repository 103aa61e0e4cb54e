using Vantor.Corvale.Platform.Sprites;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets whether a sprite renderer flips its sprite along X.</summary>
public sealed class SpriteFlipXTarget : CommonBindingTarget<SpriteRenderer>, IBindingTarget<bool>
{
    public void UpdateValue(bool value)
    {
        if (ComponentOrError() is { } c)
        {
            c.FlipX = value;
        }
    }
}
