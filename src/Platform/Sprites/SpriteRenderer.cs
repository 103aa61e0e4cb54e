using System.Numerics;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Sprites;

/// <summary>Draws a sprite in world space at its object's position, ordered by sorting order, then by enable order.</summary>
public sealed class SpriteRenderer : Component
{
    private static readonly List<SpriteRenderer> Drawn = [];
    private static bool orderDirty;

    [Authored] private Sprite? sprite;
    [Authored] private Color color = Color.White;
    [Authored] private bool flipX;
    [Authored] private bool flipY;
    [Authored] private SpriteDrawMode drawMode;
    [Authored] private Vector2 size = Vector2.One;
    [Authored] private int sortingOrder;
    [Authored] private Material? sharedMaterial;
    private Material? ownMaterial;
    private MaterialPropertyBlock? block;
    private int enableSerial;
    private static int serials;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    public bool FlipY
    {
        get => flipY;
        set => flipY = value;
    }

    public SpriteDrawMode DrawMode
    {
        get => drawMode;
        set => drawMode = value;
    }

    /// <summary>The drawn size in world units when sliced; in simple mode the sprite's own size.</summary>
    public Vector2 Size
    {
        get => drawMode == SpriteDrawMode.Sliced || sprite is null ? size : sprite.Rect.Size / sprite.PixelsPerUnit;
        set => size = value;
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            orderDirty = true;
        }
    }

    /// <summary>The material as authored, shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownMaterial = null;
        }
    }

    /// <summary>This renderer's own copy of the material (made on first read); setting replaces it.</summary>
    public Material? Material
    {
        get => ownMaterial ??= sharedMaterial is null ? null : new Material(sharedMaterial);
        set => ownMaterial = value;
    }

    internal static List<SpriteRenderer> InDrawOrder
    {
        get
        {
            if (orderDirty)
            {
                SortStable();
            }

            return Drawn;
        }
    }

    /// <summary>Copies <paramref name="properties"/> onto this renderer; an empty block removes the overrides.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.IsEmpty)
        {
            block = null;
            return;
        }

        block ??= new MaterialPropertyBlock();
        block.CopyFrom(properties);
    }

    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (block is null)
        {
            into.Clear();
        }
        else
        {
            into.CopyFrom(block);
        }
    }

    internal Material? EffectiveMaterial => ownMaterial ?? sharedMaterial;

    /// <summary>The tint times the colour property: the property block's, else the material's.</summary>
    internal Color EffectiveColor =>
        (block is not null && block.TryGetColor(MaterialPropertyBlock.ColorProperty, out var c)) || (EffectiveMaterial is { } m && m.Properties.TryGetColor(MaterialPropertyBlock.ColorProperty, out c))
            ? new Color(color.R * c.R, color.G * c.G, color.B * c.B, color.A * c.A)
            : color;

    protected override void OnEnabled()
    {
        enableSerial = ++serials;
        Drawn.Add(this);
        orderDirty = true;
    }

    protected override void OnDisabled() => Drawn.Remove(this);

    private static void SortStable()
    {
        DrawOrder.SortStable(Drawn, static x => (x.sortingOrder, x.enableSerial));
        orderDirty = false;
    }
}
