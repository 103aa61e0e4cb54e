/*
 * Passes each bound colour unchanged to the sprite renderer that ComponentOrError returns; when it
 * returns null, the value is dropped.
 */
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Sprites;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Sets a sprite renderer's colour.</summary>
public sealed class SpriteRendererColorTarget : CommonBindingTarget<SpriteRenderer>, IBindingTarget<Color>
{
    public void UpdateValue(Color value)
    {
        if (ComponentOrError() is { } c)
        {
            c.Color = value;
        }
    }
}
