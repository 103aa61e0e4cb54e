/*
 * Turns sprites and canvas trees into calls on one renderer, a whole frame per call of Draw.
 * Sprites are placed by the camera properties; canvases are walked recursively, DrawTree and
 * DrawChildren calling each other with a DrawContext that carries alpha and clip downwards. The
 * clip is held both in that context and in the renderer, and a step that narrows it must set both.
 * DrawTree leaves the renderer's clip as it found it, so siblings can follow one another without
 * resetting it.
 */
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
        // Comes first because sprite placement and the bands around a hole are computed from
        // Screen.Size.
        Screen.Size = Renderer.ScreenSize;
        Renderer.BeginFrame();
        DrawSprites();
        var canvases = Canvas.RootsInDrawOrder;
        for (var i = 0; i < canvases.Count; i++)
        {
            DrawTree(canvases[i].SceneObject, new DrawContext(Renderer, 1f, null, null, null));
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
            // Only the magnitude of the scale counts; mirroring comes from FlipX and FlipY.
            var size = s.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * CameraPixelsPerUnit;
            var pos = s.Transform.WorldPosition;
            // World Y grows upwards and screen Y downwards, hence the minus. On a 1280x720 screen,
            // with the camera at (0, 0) and 100 pixels per unit, world (1, 2) lands at (740, 160).
            var centre = new Vector2(half.X + ((pos.X - CameraCenter.X) * CameraPixelsPerUnit), half.Y - ((pos.Y - CameraCenter.Y) * CameraPixelsPerUnit));
            // The pivot is measured from the bottom but dest starts at the top: a pivot Y of 0.25
            // on a sprite 100 pixels high leaves 75 pixels above the point.
            var dest = new Rect(centre.X - (size.X * sprite.Pivot.X), centre.Y - (size.Y * (1f - sprite.Pivot.Y)), size.X, size.Y);
            var texture = s.EffectiveMaterial?.MainTexture ?? sprite.Texture;
            // The sprite's rect only fits its own texture, so a texture from the material is used
            // whole.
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

    private void DrawTree(SceneObject o, DrawContext context)
    {
        if (!o.IsActiveInHierarchy)
        {
            return;
        }

        var components = o.Components;
        var entryClip = context.Clip;
        var alpha = context.Alpha;
        var masked = false;
        var cutout = false;
        // Groups and masks are read in a pass of their own, so their place among the components
        // does not change how the graphics are drawn.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    // With 0.5 from above and a group alpha of 0.5 the result is 0.25, or 0.5 when
                    // the group ignores its parents.
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask { IsActiveAndEnabled: true }:
                    masked = true;
                    break;
                case CutoutMask { IsActiveAndEnabled: true }:
                    cutout = true;
                    break;
            }
        }

        if (alpha <= 0f)
        {
            return;
        }

        context = context with { Alpha = alpha };
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic && o.Transform is RectTransform)
            {
                // The object's own mask is not applied yet: context.Mask is an ancestor's, and a
                // mask on this object affects only its children.
                if (graphic.DrawsOutsideMask && context.Mask is { } mask)
                {
                    DrawAround(mask, context.OuterClip, context, graphic, null);
                    // DrawAround leaves the renderer clipped to the last band it drew.
                    Renderer.SetClip(context.Clip);
                }
                else
                {
                    graphic.Render(context);
                }
            }
        }

        if (o.ChildCount == 0 || o.Transform is not RectTransform rt)
        {
            return;
        }

        if (masked)
        {
            var rect = CanvasSpace.ScreenRectOf(rt);
            // The values are read from the old context, so OuterClip keeps the clip from before
            // this mask.
            context = context with { OuterClip = context.Clip, Mask = rect, Clip = DrawContext.Intersect(context.Clip, rect) };
            Renderer.SetClip(context.Clip);
        }

        if (cutout)
        {
            DrawAround(CanvasSpace.ScreenRectOf(rt), context.Clip, context, null, o);
        }
        else
        {
            DrawChildren(o, context);
        }

        if (masked || cutout)
        {
            Renderer.SetClip(entryClip);
        }
    }

    /// <summary>Draws a graphic, or the children of an object, in the four bands of the screen around <paramref name="hole"/>, within <paramref name="clip"/>.</summary>
    private void DrawAround(Rect hole, Rect? clip, DrawContext context, Graphic? graphic, SceneObject? children)
    {
        var screen = Screen.Size;
        // The side bands are only as high as the hole, so no two bands overlap and translucent
        // pixels are not blended twice. A hole at (100, 50) sized 200x100 on 1280x720 gives
        // 1280x50, 1280x570, 100x100 and 980x100.
        Span<Rect> bands =
        [
            new Rect(0, 0, screen.X, hole.Y),
            new Rect(0, hole.YMax, screen.X, screen.Y - hole.YMax),
            new Rect(0, hole.Y, hole.X, hole.Height),
            new Rect(hole.XMax, hole.Y, screen.X - hole.XMax, hole.Height),
        ];
        foreach (var band in bands)
        {
            var part = DrawContext.Intersect(clip, band);
            if (part.IsEmpty)
            {
                continue;
            }

            Renderer.SetClip(part);
            var inBand = context with { Clip = part };
            if (graphic is not null)
            {
                graphic.Render(inBand);
            }
            else
            {
                // Callers pass either a graphic or children. The whole child tree is walked again
                // for each band that is not empty.
                DrawChildren(children!, inBand);
            }
        }
    }

    private void DrawChildren(SceneObject o, DrawContext context)
    {
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawTree(children[i], context);
        }
    }
}
