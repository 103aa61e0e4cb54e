using System.Numerics;
using Raylib_cs;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.UI;
using Image = Raylib_cs.Image;
using RColor = Raylib_cs.Color;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>
/// Draws through Raylib into the open window, at the window's size. Textures and font atlases are uploaded on
/// first use. Quads are queued and drawn, grouped by texture where that keeps every overlap in order, when the
/// clip changes and at the end of the frame. Everything runs on the main thread, the one that opened the
/// window, as Raylib requires.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private readonly DrawReorder reorder = new();
    private RaylibQuad[] queue = new RaylibQuad[256];
    private bool clipped;
    private string? screenshotPath;

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The colour a frame starts from when this renderer begins the drawing itself.</summary>
    public Scene.Color Background { get; set; } = Scene.Color.Black;

    /// <summary>The last screenshot problem, or null; a failed capture never throws into the frame.</summary>
    public string? LastScreenshotError { get; private set; }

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
    }

    public void DrawQuad(Texture? texture, Rect source, Rect destination, Scene.Color color)
    {
        if (texture is { Uploaded: false })
        {
            Upload(texture);
        }

        if (texture is { Device.Id: 0 })
        {
            return; // the upload failed and was reported
        }

        Enqueue(new RaylibQuad(
            texture?.Device ?? default,
            new Rectangle(source.X, source.Y, source.Width, source.Height),
            new Rectangle(destination.X, destination.Y, destination.Width, destination.Height),
            ToRaylib(color)));
    }

    public void DrawGlyph(Font? font, int codepoint, Vector2 position, float size, Scene.Color color)
    {
        Raylib_cs.Font device;
        if (font is null)
        {
            device = Raylib.GetFontDefault();
        }
        else
        {
            if (font.DeviceVersion != font.Version)
            {
                Flush(); // queued glyphs still use the atlas that the upload replaces
                Upload(font);
            }

            device = font.Device;
        }

        EnqueueGlyph(device, codepoint, position, size, ToRaylib(color));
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
    internal void Attach(EngineHost host)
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

    /// <summary>Queues what DrawTextCodepoint would draw: the glyph's atlas cell, padding included.</summary>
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

    private static unsafe void Upload(Texture texture)
    {
        Image image;
        if (texture.Png is { } png)
        {
            image = Raylib.LoadImageFromMemory(".png", png);
            texture.Device = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        else
        {
            fixed (Scene.Color32* pixels = texture.Pixels)
            {
                image = new Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture.Device = Raylib.LoadTextureFromImage(image);
            }
        }

        if (texture.Device.Id == 0)
        {
            EngineConsole.LogError(texture.Name + ": the texture could not be uploaded");
        }

        texture.Uploaded = true;
    }

    private static void Upload(Font font)
    {
        if (font.DeviceVersion >= 0)
        {
            Raylib.UnloadFont(font.Device);
        }

        var codepoints = font.Codepoints.ToArray();
        font.Device = Raylib.LoadFontFromMemory(".ttf", font.Data, Font.BaseSize, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Device.Texture, TextureFilter.Bilinear);
        font.DeviceVersion = font.Version;
    }

    private static RColor ToRaylib(Scene.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
