using System.Numerics;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Sprites;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>
/// Draws a frame: world-space sprites by sorting order, then root canvases by sorting order, each tree in
/// hierarchy order (a parent under its children), with rect masks clipping and cutout masks cutting holes.
/// Main thread only.
/// </summary>
public sealed class SceneRenderer(IRenderer renderer)
{
    public IRenderer Renderer { get; } = renderer;

    /// <summary>World point shown at the centre of the screen.</summary>
    public Vector2 CameraCenter { get; set; }

    /// <summary>Screen pixels per world unit for sprites.</summary>
    public float CameraPixelsPerUnit { get; set; } = 100f;

    public void Draw()
    {
        Screen.Size = Renderer.ScreenSize;
        Renderer.BeginFrame();
        DrawSprites();
        var canvases = Canvas.RootsInDrawOrder;
        for (var i = 0; i < canvases.Count; i++)
        {
            DrawTree(canvases[i].SceneObject, 1f);
        }

        Renderer.EndFrame();
    }

    private void DrawSprites()
    {
        var sprites = SpriteRenderer.InDrawOrder;
        var half = Screen.Size * 0.5f;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var sprite = s.Sprite;
            if (sprite is null)
            {
                continue;
            }

            var scale = s.Transform.WorldScale;
            var size = s.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * CameraPixelsPerUnit;
            var pos = s.Transform.WorldPosition;
            var centre = new Vector2(half.X + ((pos.X - CameraCenter.X) * CameraPixelsPerUnit), half.Y - ((pos.Y - CameraCenter.Y) * CameraPixelsPerUnit));
            var dest = new Rect(centre.X - (size.X * sprite.Pivot.X), centre.Y - (size.Y * (1f - sprite.Pivot.Y)), size.X, size.Y);
            var texture = s.EffectiveMaterial?.MainTexture ?? sprite.Texture;
            var source = texture == sprite.Texture ? sprite.Rect : new Rect(0, 0, texture.Width, texture.Height);
            if (s.FlipX)
            {
                source = source with { X = source.XMax, Width = -source.Width };
            }

            if (s.FlipY)
            {
                source = source with { Y = source.YMax, Height = -source.Height };
            }

            if (s.DrawMode == SpriteDrawMode.Sliced && sprite.HasBorder && !s.FlipX && !s.FlipY)
            {
                NineSlice.Draw(Renderer, texture, source, sprite.Border, dest, CameraPixelsPerUnit / sprite.PixelsPerUnit, s.EffectiveColor);
            }
            else
            {
                Renderer.DrawQuad(texture, source, dest, s.EffectiveColor);
            }
        }
    }

    private void DrawTree(SceneObject o, float alpha)
    {
        if (!o.IsActiveInHierarchy)
        {
            return;
        }

        var components = o.Components;
        RectMask? mask = null;
        CutoutMask? cutout = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask { IsActiveAndEnabled: true } m:
                    mask = m;
                    break;
                case CutoutMask { IsActiveAndEnabled: true } c:
                    cutout = c;
                    break;
            }
        }

        if (alpha <= 0f)
        {
            return;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                graphic.Render(Renderer, alpha);
            }
        }

        if (o.ChildCount == 0)
        {
            return;
        }

        var rt = o.Transform as RectTransform;
        if (mask is not null && rt is not null)
        {
            Renderer.PushClip(CanvasSpace.ScreenRectOf(rt));
        }

        if (cutout is not null && rt is not null)
        {
            var hole = CanvasSpace.ScreenRectOf(rt);
            var screen = Screen.Size;
            DrawChildrenClipped(o, alpha, new Rect(0, 0, screen.X, hole.Y));
            DrawChildrenClipped(o, alpha, new Rect(0, hole.YMax, screen.X, screen.Y - hole.YMax));
            DrawChildrenClipped(o, alpha, new Rect(0, hole.Y, hole.X, hole.Height));
            DrawChildrenClipped(o, alpha, new Rect(hole.XMax, hole.Y, screen.X - hole.XMax, hole.Height));
        }
        else
        {
            DrawChildren(o, alpha);
        }

        if (mask is not null && rt is not null)
        {
            Renderer.PopClip();
        }
    }

    private void DrawChildrenClipped(SceneObject o, float alpha, Rect band)
    {
        if (band.IsEmpty)
        {
            return;
        }

        Renderer.PushClip(band);
        DrawChildren(o, alpha);
        Renderer.PopClip();
    }

    private void DrawChildren(SceneObject o, float alpha)
    {
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawTree(children[i], alpha);
        }
    }
}
