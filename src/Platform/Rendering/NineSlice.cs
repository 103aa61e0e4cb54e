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
    public static void Draw(IRenderer renderer, Texture texture, Rect source, Vector4 border, Rect destination, float borderScale, Color color)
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
                if (dw > 0 && dh > 0 && sw > 0 && sh > 0)
                {
                    renderer.DrawQuad(texture, new Rect(sx[col], sy[row], sw, sh), new Rect(dx[col], dy[row], dw, dh), color);
                }
            }
        }
    }
}
