using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Sprites;

namespace Vantor.Corvale.Platform.UI;

/// <summary>
/// A nine-sliced sprite drawn filled to an amount: the slices are laid out over the whole rect and cut at the fill edge,
/// so the borders stay where the full drawing has them and a bar grows without stretching its caps. The cut is made in
/// the geometry, not with a clip, so it nests inside masks at no cost. Without a sprite the filled part is a plain colour.
/// </summary>
public sealed class SlicedFilledImage : Graphic, IAfterLoad
{
    [Authored] private Sprite? sprite;
    [Authored] private float fillAmount = 1f;
    [Authored] private FillMethod fillMethod;
    [Authored] private int fillOrigin;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>0 to 1: the fraction of the rect drawn.</summary>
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

    // authored values skip the setters: a fill below 0 would cut a mirrored rect
    void IAfterLoad.OnAfterLoad()
    {
        FillAmount = fillAmount;
        FillOrigin = fillOrigin;
    }

    protected override void OnDraw(in DrawContext context)
    {
        if (fillAmount <= 0f)
        {
            return;
        }

        var local = RectTransform.Rect;
        var dest = ToScreen(local);
        var cut = Image.CropToFill(dest, fillAmount, fillMethod, fillOrigin);
        var color = DrawColor(context.Alpha);
        if (sprite is null)
        {
            context.Renderer.DrawQuad(null, default, cut, color);
            return;
        }

        var borderScale = dest.Width / MathF.Max(local.Width, 1e-5f) * 100f / sprite.PixelsPerUnit;
        NineSlice.Draw(context.Renderer, sprite.Texture, sprite.Rect, sprite.Border, dest, borderScale, color, cut);
    }
}
