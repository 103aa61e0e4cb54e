using Vantor.Corvale.Platform.Sprites;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Shows a sprite loaded by asset key (label "image") on an image.</summary>
public sealed class ImageTarget : AssetSpriteTarget<Image>
{
    public ImageTarget()
        : base("image")
    {
    }

    protected override Sprite? GetSprite(Image component) => component.Sprite;

    protected override void SetSprite(Image component, Sprite? sprite) => component.Sprite = sprite;
}
