/*
 * Counts the textures the renderer holds on the graphics device while sprites and font pages are
 * loaded, drawn and released. Tests open a window with InWindow and draw through Frame, whose end
 * is where the device copies of released textures are freed. LiveTextureCount is therefore read
 * after a frame, or straight after a release to show that the copy is still waiting. The sprites
 * come from a content folder written by the test, and the glyphs from the shipped font.
 */
using System.Numerics;
using Raylib_cs;
using SkiaSharp;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Sprites;
using Vantor.Corvale.Platform.UI;
using Color = Vantor.Corvale.Platform.Scene.Color;
using Font = Vantor.Corvale.Platform.Rendering.Font;

namespace Vantor.Corvale.Platform.Tests.Rendering;

/// <summary>What the renderer keeps on the graphics device as assets come and go, in a real window (Xvfb in CI).</summary>
public sealed class DeviceResourceTests : IDisposable
{
    private readonly ConsoleCapture console = new();
    private readonly ContentFolder content = new();
    private readonly TempFolder temp = new();
    private readonly RaylibRenderer renderer = new();

    [SkippableFact]
    public void Sprites_loaded_drawn_and_released_one_after_another_leave_no_device_textures_behind()
    {
        WindowDisplay.Require();
        const int Count = 1000;
        for (var i = 0; i < Count; i++)
        {
            // The index is spread over red and green so that the images differ: 300 gives red 44
            // and green 1.
            content.Add("sprite" + i, SpriteFile.TypeName, "sprites/" + i + ".png", Png(new SKColor((byte)i, (byte)(i >> 8), 200)));
        }

        content.WriteCatalogue();
        var assets = new AssetSystem(content.Path, UIRegistration.RegisterAssetTypes(new AssetTypeRegistry()), temp.Combine("cache"));
        // Wait gives false after 30 seconds, and && then skips Result, which would block on an
        // unfinished task.
        Assert.True(assets.InitializeAsync().Task.Wait(TimeSpan.FromSeconds(30)) && assets.InitializeAsync().Result);
        InWindow(() =>
        {
            Sprite? last = null;
            for (var i = 0; i < Count; i++)
            {
                var sprite = assets.LoadAssetNow<Sprite>("sprite" + i)!;
                Frame(() => renderer.DrawQuad(sprite.Texture, sprite.Rect, new Rect(0, 0, 64, 64), Color.White));
                // The count stays at one because this frame uploads the new sprite and its end
                // frees the one released in the previous round.
                Assert.Equal(1, renderer.LiveTextureCount);

                // Half are released from another thread: the device copy still waits for the main thread's frame end.
                if (i % 2 == 0)
                {
                    assets.Release(sprite);
                }
                else
                {
                    // Waiting makes the release complete before the checks below, so both branches
                    // can share them.
                    Task.Run(() => assets.Release(sprite)).Wait();
                }

                // Release disposes the texture at once, but its device copy lives on until the
                // next frame ends, so the count is still one.
                Assert.True(sprite.Texture.IsDisposed);
                Assert.Equal(1, renderer.LiveTextureCount);
                last = sprite;
            }

            Frame(() => renderer.DrawQuad(last!.Texture, last.Rect, new Rect(0, 0, 64, 64), Color.White)); // a released texture is not uploaded again
            Assert.Equal(0, renderer.LiveTextureCount);
            Assert.Equal(0, assets.LoadedAssetCount);
        });
    }

    [SkippableFact]
    public void New_glyphs_update_the_font_page_in_place_and_a_released_font_frees_it()
    {
        WindowDisplay.Require();
        var font = Font.FromTrueType("wqy", File.ReadAllBytes(CanvasRenderingTests.FontPath()));
        InWindow(() =>
        {
            Frame(() => Text(font, "Hi 你好", 10, 10));
            var page = font.Glyph('你').Page!;
            // The device id is kept to tell an update in place, which leaves it alone, from a new
            // upload.
            var device = page.Device.Id;
            Assert.Equal(1, renderer.LiveTextureCount);
            var rasterised = font.RasterisedGlyphs;

            // The screenshot is requested before the frame it should show, and the file is read
            // only after that frame has ended.
            var shot = temp.Combine("glyphs.png");
            renderer.RequestScreenshot(shot);
            Frame(() => Text(font, "世界", 10, 60));

            // Both characters are new to the font, so exactly two more glyphs are rasterised.
            Assert.Equal(rasterised + 2, font.RasterisedGlyphs);
            Assert.Equal(device, page.Device.Id); // the page was updated, not uploaded again
            Assert.Equal(1, renderer.LiveTextureCount);
            Assert.Null(renderer.LastScreenshotError);
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.True(Lit(image, new Rect(10, 60, 80, 40)) > 100, "the glyphs added to the page were drawn");
                Assert.Equal(0, Lit(image, new Rect(10, 10, 200, 40))); // the first frame's text is gone
            }
            finally
            {
                // The image is native memory that the garbage collector doesn't free, so it is
                // unloaded even when a check fails.
                Raylib.UnloadImage(image);
            }

            font.Dispose();
            // Drawing with the disposed font must neither throw nor upload its page again; the end
            // of this frame frees the old copy.
            Frame(() => Text(font, "你好", 10, 10));
            Assert.Equal(0, renderer.LiveTextureCount);
        });
    }

    public void Dispose()
    {
        console.Dispose();
        content.Dispose();
        temp.Dispose();
    }

    private static byte[] Png(SKColor color)
    {
        using var bitmap = new SKBitmap(8, 8);
        bitmap.Erase(color);
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>
    /// Device calls need an open window, so everything that draws runs inside the body. The window
    /// is closed even after a failed check, so the next test can open its own.
    /// </summary>
    private static void InWindow(Action body)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 120, "device test");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            body();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Counts pixels whose red is above 128, which is enough for white text on black. The right and
    /// bottom edges are excluded, so an 80 by 40 rect covers 3,200 pixels.
    /// </summary>
    private static int Lit(Raylib_cs.Image image, Rect rect)
    {
        var lit = 0;
        for (var y = (int)rect.Y; y < rect.YMax; y++)
        {
            for (var x = (int)rect.X; x < rect.XMax; x++)
            {
                lit += Raylib.GetImageColor(image, x, y).R > 128 ? 1 : 0;
            }
        }

        return lit;
    }

    /// <summary>
    /// Runs one whole frame. The renderer's begin and end sit inside Raylib's, and the screen is
    /// cleared first so that nothing from the last frame is counted as lit.
    /// </summary>
    private void Frame(Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        renderer.BeginFrame();
        draw();
        renderer.EndFrame();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Loads the glyphs before drawing them, then moves x on by each advance. Walking by runes
    /// keeps a character made of two UTF-16 units whole.
    /// </summary>
    private void Text(Font font, string text, float x, float y)
    {
        font.EnsureGlyphs(text);
        foreach (var rune in text.EnumerateRunes())
        {
            renderer.DrawGlyph(font, rune.Value, new Vector2(x, y), 40, Color.White);
            x += font.Advance(rune.Value, 40);
        }
    }
}
