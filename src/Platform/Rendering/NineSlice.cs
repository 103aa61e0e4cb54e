using System.Numerics;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>Draws a bordered texture region stretched to a rect: corners keep their size, edges and centre stretch.</summary>
public static class NineSlice
{
    /// <summary>
    /// <paramref name="border"/> is left, bottom, right, top in texture pixels; <paramref name="borderScale"/>
    /// turns them into screen pixels. Borders wider than the destination shrink in proportion.
    /// </summary>
    public static void Draw(IRenderer renderer, Texture texture, Rect source, Vector4 border, Rect destination, float borderScale, Color color) =>
        Draw(renderer, texture, source, border, destination, borderScale, color, destination);

    /// <summary>
    /// As above, keeping only the pieces inside <paramref name="cut"/> (screen pixels): a piece crossing its edge is
    /// shortened and its texture region with it, so the drawing is cropped without a clip.
    /// </summary>
    public static void Draw(IRenderer renderer, Texture texture, Rect source, Vector4 border, Rect destination, float borderScale, Color color, Rect cut)
    {
        float l = border.X * borderScale, b = border.Y * borderScale, r = border.Z * borderScale, t = border.W * borderScale;
        if (l + r > destination.Width && l + r > 0)
        {
            var k = destination.Width / (l + r);
            l *= k;
            r *= k;
        }

        if (t + b > destination.Height && t + b > 0)
        {
            var k = destination.Height / (t + b);
            t *= k;
            b *= k;
        }

        Span<float> sx = [source.X, source.X + border.X, source.XMax - border.Z, source.XMax];
        Span<float> sy = [source.Y, source.Y + border.W, source.YMax - border.Y, source.YMax];
        Span<float> dx = [destination.X, destination.X + l, destination.XMax - r, destination.XMax];
        Span<float> dy = [destination.Y, destination.Y + t, destination.YMax - b, destination.YMax];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var dw = dx[col + 1] - dx[col];
                var dh = dy[row + 1] - dy[row];
                var sw = sx[col + 1] - sx[col];
                var sh = sy[row + 1] - sy[row];
                if (dw <= 0 || dh <= 0 || sw <= 0 || sh <= 0)
                {
                    continue;
                }

                float x0 = MathF.Max(dx[col], cut.X), x1 = MathF.Min(dx[col + 1], cut.XMax);
                float y0 = MathF.Max(dy[row], cut.Y), y1 = MathF.Min(dy[row + 1], cut.YMax);
                if (x1 <= x0 || y1 <= y0)
                {
                    continue;
                }

                // texture y runs the same way as screen y (down), so both axes map directly; uncut edges keep their exact values
                var u0 = x0 == dx[col] ? sx[col] : sx[col] + (x0 - dx[col]) / dw * sw;
                var u1 = x1 == dx[col + 1] ? sx[col + 1] : sx[col] + (x1 - dx[col]) / dw * sw;
                var v0 = y0 == dy[row] ? sy[row] : sy[row] + (y0 - dy[row]) / dh * sh;
                var v1 = y1 == dy[row + 1] ? sy[row + 1] : sy[row] + (y1 - dy[row]) / dh * sh;
                renderer.DrawQuad(texture, new Rect(u0, v0, u1 - u0, v1 - v0), new Rect(x0, y0, x1 - x0, y1 - y0), color);
            }
        }
    }
}
