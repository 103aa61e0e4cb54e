/*
 * Checks the order in which DrawReorder lets queued quads be drawn: those of one texture are
 * brought together, unless that would move a quad across another one it overlaps. Quads go in with
 * Add, Order returns their queue indices in drawing order, and Clear empties the queue for the
 * next pass.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Tests.Rendering;

public sealed class DrawReorderTests
{
    private static readonly Vector2 Screen = new(800, 600);

    /// <summary>
    /// A case holds a name, the queue, and the expected queue indices in drawing order. In the
    /// flipped case, x 60 with width -40 covers 20 to 60, so the last quad at 30 to 35 lies over it
    /// and can't join the first.
    /// </summary>
    public static TheoryData<string, (uint Texture, Rect Rect)[], int[]> Cases => new()
    {
        {
            "separate images and labels: each texture draws in one run",
            [(1, new Rect(0, 0, 28, 25)), (2, new Rect(2, 2, 20, 20)), (1, new Rect(30, 0, 28, 25)), (2, new Rect(32, 2, 20, 20))],
            [0, 2, 1, 3]
        },
        {
            "a label over an image under the next image keeps its place",
            [(1, new Rect(0, 0, 50, 50)), (2, new Rect(10, 10, 50, 50)), (1, new Rect(40, 40, 50, 50))],
            [0, 1, 2]
        },
        {
            "quads of one texture keep the queue order among themselves",
            [(1, new Rect(0, 0, 50, 50)), (2, new Rect(300, 300, 5, 5)), (1, new Rect(20, 20, 50, 50)), (1, new Rect(10, 10, 50, 50))],
            [0, 2, 3, 1]
        },
        {
            "quads that only touch do not overlap",
            [(1, new Rect(0, 0, 30, 30)), (2, new Rect(30, 0, 30, 30)), (1, new Rect(60, 0, 30, 30))],
            [0, 2, 1]
        },
        {
            "a flipped quad overlaps by its area",
            [(1, new Rect(0, 0, 40, 40)), (2, new Rect(60, 0, -40, 40)), (1, new Rect(30, 0, 5, 5))],
            [0, 1, 2]
        },
        {
            "quads off the screen are ordered like the rest",
            [(1, new Rect(-500, -500, 600, 600)), (2, new Rect(-400, -400, 10, 10)), (1, new Rect(900, 700, 10, 10))],
            [0, 2, 1]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Quads_group_by_texture_while_overlaps_keep_their_order(string name, (uint Texture, Rect Rect)[] quads, int[] expected)
    {
        var reorder = new DrawReorder();
        foreach (var (texture, rect) in quads)
        {
            reorder.Add(texture, rect);
        }

        // The spans are compared by content, and the case name is the failure message.
        Assert.True(expected.AsSpan().SequenceEqual(reorder.Order(Screen)), name);
    }

    [Fact]
    public void A_cleared_queue_starts_again_from_nothing()
    {
        var reorder = new DrawReorder();
        reorder.Add(1, new Rect(0, 0, 50, 50));
        reorder.Add(2, new Rect(0, 0, 50, 50));
        // Ordering before the clear makes sure that anything the pass built up is cleared too, not
        // only the queue.
        _ = reorder.Order(Screen);
        reorder.Clear();

        reorder.Add(1, new Rect(0, 0, 10, 10)); // under the quads of the last pass, which are gone
        reorder.Add(2, new Rect(100, 100, 10, 10));
        reorder.Add(1, new Rect(200, 200, 10, 10));

        // Indices count from 0 again. The third quad touches neither of the others, so it moves up
        // beside the first of its texture.
        Assert.Equal([0, 2, 1], reorder.Order(Screen).ToArray());
    }
}
