using Vantor.Corvale.Platform.Sprites;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Shows a sprite loaded by asset key (label "sprite") on a sprite renderer.</summary>
public sealed class SpriteRendererTarget : AssetSpriteTarget<SpriteRenderer>
{
    public SpriteRendererTarget()
        : base("sprite")
    {
    }

    protected override Sprite? GetSprite(SpriteRenderer component) => component.Sprite;

    protected override void SetSprite(SpriteRenderer component, Sprite? sprite) => component.Sprite = sprite;
}
