using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Sprites;
using Vantor.Corvale.Platform.UI.Layout;

namespace Vantor.Corvale.Platform.UI;

/// <summary>
/// Draws a sprite (or a plain colour without one) over its rect: simple, nine-sliced or filled. Sliced images
/// honour the fill amount too, cropping the sliced drawing. Preferred size: the sprite's size at 100 pixels per unit.
/// </summary>
public class Image : Graphic, ILayoutElement, IAfterLoad
{
    [Authored] private Sprite? sprite;
    [Authored] private ImageType type;
    [Authored] private float fillAmount = 1f;
    [Authored] private FillMethod fillMethod;
    [Authored] private int fillOrigin;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite == value)
            {
                return;
            }

            sprite = value;
            SetLayoutDirty();
        }
    }

    public ImageType Type
    {
        get => type;
        set => type = value;
    }

    /// <summary>0 to 1; filled and sliced images draw that fraction.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value == 0 ? 0 : 1;
    }

    public float MinWidth => 0f;

    public float PreferredWidth => sprite is null ? 0f : sprite.Rect.Width * 100f / sprite.PixelsPerUnit;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => sprite is null ? 0f : sprite.Rect.Height * 100f / sprite.PixelsPerUnit;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    // authored values skip the setters: a fill below 0 would draw a mirrored quad outside the rect
    void IAfterLoad.OnAfterLoad()
    {
        FillAmount = fillAmount;
        FillOrigin = fillOrigin;
    }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    protected override void OnDraw(in DrawContext context)
    {
        var renderer = context.Renderer;
        var alpha = context.Alpha;
        var local = RectTransform.Rect;
        var color = DrawColor(alpha);
        var dest = ToScreen(local);
        if (sprite is null)
        {
            renderer.DrawQuad(null, default, Crop(dest, fillAmount, type == ImageType.Simple), color);
            return;
        }

        var src = sprite.Rect;
        switch (type)
        {
            case ImageType.Sliced:
                var borderScale = dest.Width / MathF.Max(local.Width, 1e-5f) * 100f / sprite.PixelsPerUnit;
                if (fillAmount < 1f)
                {
                    using var scope = context.Narrow(Crop(dest, fillAmount, false));
                    NineSlice.Draw(renderer, sprite.Texture, src, sprite.Border, dest, borderScale, color);
                }
                else
                {
                    NineSlice.Draw(renderer, sprite.Texture, src, sprite.Border, dest, borderScale, color);
                }

                break;
            case ImageType.Filled:
                renderer.DrawQuad(sprite.Texture, CropSource(src, fillAmount), Crop(dest, fillAmount, false), color);
                break;
            default:
                renderer.DrawQuad(sprite.Texture, src, dest, color);
                break;
        }
    }

    /// <summary>The part of a screen rect the fill covers (y down: "from the bottom" starts at the rect's bottom edge).</summary>
    private Rect Crop(Rect r, float amount, bool whole)
    {
        if (whole || amount >= 1f)
        {
            return r;
        }

        return CropToFill(r, amount, fillMethod, fillOrigin);
    }

    /// <summary>The part of a screen rect filled to <paramref name="amount"/> along <paramref name="method"/> from <paramref name="origin"/>.</summary>
    internal static Rect CropToFill(Rect r, float amount, FillMethod method, int origin)
    {
        if (method == FillMethod.Horizontal)
        {
            var w = r.Width * amount;
            return origin == 0 ? r with { Width = w } : new Rect(r.XMax - w, r.Y, w, r.Height);
        }

        var h = r.Height * amount;
        return origin == 0 ? new Rect(r.X, r.YMax - h, r.Width, h) : r with { Height = h };
    }

    private Rect CropSource(Rect s, float amount) => Crop(s, amount, false);
}
