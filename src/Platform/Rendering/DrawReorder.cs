using System.Numerics;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>
/// Orders queued quads so that quads of one texture draw together, without changing what the frame shows: a
/// quad still draws after every earlier quad it overlaps. Each quad gets a level, one above the highest
/// overlapping earlier quad of another texture (equal to it for the same texture); drawing by level, then
/// texture, then queue order keeps every overlap in order. Each texture switch costs the GPU a draw call,
/// so an interleaved canvas (an image, its label, the next image, ...) draws in a few calls instead of
/// thousands. Overlaps are found through a grid of screen cells. Reuses its buffers: no allocation once grown.
/// </summary>
internal sealed class DrawReorder
{
    private const int CellSize = 32;
    private const int IndexBits = 23;
    private const int TextureBits = 20;

    /// <summary>The most quads one pass orders; the queue is drawn when it is full.</summary>
    public const int Capacity = 1 << 16;

    private Rect[] rects = new Rect[256];
    private uint[] textures = new uint[256];
    private int[] levels = new int[256];
    private long[] keys = new long[256];
    private int[] order = new int[256];
    private int[][] cells = [];
    private int[] cellCounts = [];
    private int columns;
    private int rows;

    public int Count { get; private set; }

    public void Add(uint texture, Rect destination)
    {
        if (Count == rects.Length)
        {
            var size = Count * 2;
            Array.Resize(ref rects, size);
            Array.Resize(ref textures, size);
            Array.Resize(ref levels, size);
            Array.Resize(ref keys, size);
            Array.Resize(ref order, size);
        }

        // a flipped quad has a negative size; overlaps are tested on its area
        var x = MathF.Min(destination.X, destination.XMax);
        var y = MathF.Min(destination.Y, destination.YMax);
        rects[Count] = new Rect(x, y, MathF.Abs(destination.Width), MathF.Abs(destination.Height));
        textures[Count] = texture;
        Count++;
    }

    /// <summary>The queued quads' indices in drawing order; valid until the next <see cref="Clear"/>.</summary>
    public ReadOnlySpan<int> Order(Vector2 screen)
    {
        PrepareCells(screen);
        for (var i = 0; i < Count; i++)
        {
            var level = LevelOf(i);
            levels[i] = level;
            keys[i] = ((long)level << (IndexBits + TextureBits)) | ((long)(textures[i] & ((1u << TextureBits) - 1)) << IndexBits) | (long)i;
        }

        keys.AsSpan(0, Count).Sort();
        for (var i = 0; i < Count; i++)
        {
            order[i] = (int)(keys[i] & ((1L << IndexBits) - 1));
        }

        return order.AsSpan(0, Count);
    }

    public void Clear()
    {
        Count = 0;
        Array.Clear(cellCounts);
    }

    private int LevelOf(int i)
    {
        var r = rects[i];
        var level = 0;
        CellRange(r, out var c0, out var r0, out var c1, out var r1);
        for (var row = r0; row <= r1; row++)
        {
            for (var col = c0; col <= c1; col++)
            {
                var cell = (row * columns) + col;
                var list = cells[cell];
                var n = cellCounts[cell];
                for (var k = 0; k < n; k++)
                {
                    var j = list[k];
                    var needed = levels[j] + (textures[j] == textures[i] ? 0 : 1);
                    if (needed > level && Overlap(rects[j], r))
                    {
                        level = needed;
                    }
                }

                if (n == list.Length)
                {
                    Array.Resize(ref cells[cell], n * 2);
                    list = cells[cell];
                }

                list[n] = i;
                cellCounts[cell] = n + 1;
            }
        }

        return level;
    }

    private void PrepareCells(Vector2 screen)
    {
        var cols = Math.Max(1, (int)MathF.Ceiling(screen.X / CellSize));
        var rws = Math.Max(1, (int)MathF.Ceiling(screen.Y / CellSize));
        if (cols == columns && rws == rows)
        {
            return;
        }

        columns = cols;
        rows = rws;
        cells = new int[cols * rws][];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = new int[16];
        }

        cellCounts = new int[cells.Length];
    }

    /// <summary>The cells a rect touches; parts off the screen fall in the edge cells.</summary>
    private void CellRange(Rect r, out int c0, out int r0, out int c1, out int r1)
    {
        c0 = Cell(r.X, columns);
        r0 = Cell(r.Y, rows);
        c1 = Cell(r.XMax, columns);
        r1 = Cell(r.YMax, rows);
    }

    private static int Cell(float v, int count) => float.IsNaN(v) ? 0 : (int)Math.Clamp(MathF.Floor(v / CellSize), 0, count - 1);

    // quads that only touch share no pixels
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
