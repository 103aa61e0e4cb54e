using System.Numerics;
using Raylib_cs;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.UI;
using Image = Raylib_cs.Image;
using RColor = Raylib_cs.Color;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>
/// Draws through Raylib into the open window, at the window's size. Textures and font atlases are uploaded on
/// first use. Everything runs on the main thread, the one that opened the window, as Raylib requires.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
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

        if (screenshotPath is { } path)
        {
            screenshotPath = null;
            Capture(path);
        }
    }

    public void DrawQuad(Texture? texture, Rect source, Rect destination, Scene.Color color)
    {
        var tint = ToRaylib(color);
        if (texture is null)
        {
            Raylib.DrawRectangleRec(new Rectangle(destination.X, destination.Y, destination.Width, destination.Height), tint);
            return;
        }

        if (!texture.Uploaded)
        {
            Upload(texture);
        }

        Raylib.DrawTexturePro(
            texture.Device,
            new Rectangle(source.X, source.Y, source.Width, source.Height),
            new Rectangle(destination.X, destination.Y, destination.Width, destination.Height),
            Vector2.Zero,
            0f,
            tint);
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
                Upload(font);
            }

            device = font.Device;
        }

        Raylib.DrawTextCodepoint(device, codepoint, position, size, ToRaylib(color));
    }

    public void SetClip(Rect? clip)
    {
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
