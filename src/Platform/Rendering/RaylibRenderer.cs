using System.Collections.Concurrent;
using System.Numerics;
using Raylib_cs;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.UI;
using Image = Raylib_cs.Image;
using RColor = Raylib_cs.Color;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>
/// Draws through Raylib into the open window, at the window's size. Textures, font atlas pages included, are
/// uploaded on first use; pixels changed later (new glyphs) are updated in place. Quads are queued and drawn,
/// grouped by texture where that keeps every overlap in order, when the clip changes and at the end of the frame.
/// Everything runs on the main thread, the one that opened the window, as Raylib requires; the device copies of
/// disposed textures are released there at the end of the frame.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private readonly DrawReorder reorder = new();
    private readonly ConcurrentQueue<Texture> released = new();
    private RaylibQuad[] queue = new RaylibQuad[256];
    private Scene.Color32[] changedPixels = [];
    private bool clipped;
    private string? screenshotPath;

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The colour a frame starts from when this renderer begins the drawing itself.</summary>
    public Scene.Color Background { get; set; } = Scene.Color.Black;

    /// <summary>The last screenshot problem, or null; a failed capture never throws into the frame.</summary>
    public string? LastScreenshotError { get; private set; }

    /// <summary>How many textures this renderer holds on the device now.</summary>
    public int LiveTextureCount { get; private set; }

    public void BeginFrame() => SetClip(null);

    public void EndFrame()
    {
        SetClip(null);
        Flush();

        if (screenshotPath is { } path)
        {
            screenshotPath = null;
            Capture(path);
        }

        ReleaseDisposed();
    }

    public void DrawQuad(Texture? texture, Rect source, Rect destination, Scene.Color color)
    {
        if (texture is not null)
        {
            if (!texture.Uploaded)
            {
                Upload(texture);
            }
            else if (texture.HasChanges && texture.Device.Id != 0)
            {
                UpdateChanged(texture);
            }

            if (texture.Device.Id == 0 || texture.IsDisposed)
            {
                return; // disposed, or the upload failed and was reported
            }
        }

        Enqueue(new RaylibQuad(
            texture?.Device ?? default,
            new Rectangle(source.X, source.Y, source.Width, source.Height),
            new Rectangle(destination.X, destination.Y, destination.Width, destination.Height),
            ToRaylib(color)));
    }

    public void DrawGlyph(Font? font, int codepoint, Vector2 position, float size, Scene.Color color)
    {
        if (font is null)
        {
            EnqueueGlyph(Raylib.GetFontDefault(), codepoint, position, size, ToRaylib(color));
            return;
        }

        var glyph = font.Glyph(codepoint);
        if (glyph.Page is { } page)
        {
            var scale = size / Font.BaseSize;
            var s = glyph.Source;
            DrawQuad(page, s, new Rect(position.X + (glyph.Offset.X * scale), position.Y + (glyph.Offset.Y * scale), s.Width * scale, s.Height * scale), color);
        }
    }

    public void SetClip(Rect? clip)
    {
        Flush();
        if (clip is { } r)
        {
            Raylib.BeginScissorMode((int)MathF.Round(r.X), (int)MathF.Round(r.Y), Math.Max(0, (int)MathF.Round(r.Width)), Math.Max(0, (int)MathF.Round(r.Height)));
            clipped = true;
        }
        else if (clipped)
        {
            Raylib.EndScissorMode();
            clipped = false;
        }
    }

    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        screenshotPath = Path.GetFullPath(path);
    }

    /// <summary>When the host does not draw into a window itself (a headless host beside a window it did not open), frames begin and end here.</summary>
    public void Attach(EngineHost host)
    {
        if (host.BeginRender is not null)
        {
            return;
        }

        host.BeginRender = () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ToRaylib(Background));
        };
        host.EndRender = Raylib.EndDrawing;
    }

    private void Enqueue(in RaylibQuad quad)
    {
        if (reorder.Count == DrawReorder.Capacity)
        {
            Flush();
        }

        if (reorder.Count == queue.Length)
        {
            Array.Resize(ref queue, queue.Length * 2);
        }

        queue[reorder.Count] = quad;
        var d = quad.Destination;
        reorder.Add(quad.Texture.Id, new Rect(d.X, d.Y, d.Width, d.Height));
    }

    /// <summary>Any thread: <paramref name="texture"/>'s device copy goes at the end of the frame drawing now.</summary>
    internal void QueueRelease(Texture texture) => released.Enqueue(texture);

    /// <summary>Queues what DrawTextCodepoint would draw with Raylib's built-in font: the glyph's atlas cell, padding included.</summary>
    private unsafe void EnqueueGlyph(Raylib_cs.Font font, int codepoint, Vector2 position, float size, RColor tint)
    {
        if (font.Recs == null || font.Glyphs == null || font.BaseSize <= 0)
        {
            return;
        }

        var index = Raylib.GetGlyphIndex(font, codepoint);
        var rec = font.Recs[index];
        var glyph = font.Glyphs[index];
        var scale = size / font.BaseSize;
        var pad = font.GlyphPadding;
        Enqueue(new RaylibQuad(
            font.Texture,
            new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2 * pad), rec.Height + (2 * pad)),
            new Rectangle(position.X + (glyph.OffsetX * scale) - (pad * scale), position.Y + (glyph.OffsetY * scale) - (pad * scale), (rec.Width + (2f * pad)) * scale, (rec.Height + (2f * pad)) * scale),
            tint));
    }

    private void Flush()
    {
        if (reorder.Count == 0)
        {
            return;
        }

        foreach (var i in reorder.Order(ScreenSize))
        {
            ref readonly var q = ref queue[i];
            if (q.Texture.Id == 0)
            {
                Raylib.DrawRectangleRec(q.Destination, q.Tint);
            }
            else
            {
                Raylib.DrawTexturePro(q.Texture, q.Source, q.Destination, Vector2.Zero, 0f, q.Tint);
            }
        }

        reorder.Clear();
    }

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive(); // what is batched must reach the frame before it is read back
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            LastScreenshotError = Raylib.ExportImage(image, path) ? null : "the screenshot could not be written to " + path;
        }
        catch (IOException e)
        {
            LastScreenshotError = e.Message;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        if (LastScreenshotError is { } error)
        {
            EngineConsole.LogError(error);
        }
    }

    private unsafe void Upload(Texture texture)
    {
        texture.Uploaded = true;
        if (!texture.BindTo(this))
        {
            return; // disposed before its first draw
        }

        if (texture.Png is { } png)
        {
            var image = Raylib.LoadImageFromMemory(".png", png);
            texture.Device = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        else
        {
            fixed (Scene.Color32* pixels = texture.Pixels)
            {
                texture.Device = Raylib.LoadTextureFromImage(new Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                });
            }
        }

        texture.ClearChanged();
        if (texture.Device.Id == 0)
        {
            EngineConsole.LogError(texture.Name + ": the texture could not be uploaded");
            return;
        }

        LiveTextureCount++;
        if (texture.Filtered)
        {
            Raylib.SetTextureFilter(texture.Device, TextureFilter.Bilinear);
        }
    }

    /// <summary>Sends only the changed rect of the texture's pixels; queued quads are unaffected, as they use pixels outside it.</summary>
    private unsafe void UpdateChanged(Texture texture)
    {
        var (x, y, width, height) = texture.Changed;
        if (changedPixels.Length < width * height)
        {
            changedPixels = new Scene.Color32[Math.Max(width * height, changedPixels.Length * 2)];
        }

        var pixels = texture.Pixels!;
        for (var row = 0; row < height; row++)
        {
            pixels.AsSpan(((y + row) * texture.Width) + x, width).CopyTo(changedPixels.AsSpan(row * width, width));
        }

        fixed (Scene.Color32* rect = changedPixels)
        {
            Raylib.UpdateTextureRec(texture.Device, new Rectangle(x, y, width, height), rect);
        }

        texture.ClearChanged();
    }

    private void ReleaseDisposed()
    {
        while (released.TryDequeue(out var texture))
        {
            if (texture.Device.Id != 0)
            {
                Raylib.UnloadTexture(texture.Device);
                texture.Device = default;
                LiveTextureCount--;
            }
        }
    }

    private static RColor ToRaylib(Scene.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
