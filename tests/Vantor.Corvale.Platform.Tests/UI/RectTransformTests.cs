/*
 * Checks how a RectTransform turns anchors, pivot, anchored position and size delta into a
 * rectangle on the 800 x 600 canvas inherited from CanvasTest. Most tests build a 200 x 100
 * parent, change a child and compare its WorldRect, corners or Rect.Size with numbers worked by
 * hand, with y pointing up. The others clone a template, rescale the canvas, or save and reload a
 * scene object. RectSizeProbe counts dimension notices, which the resulting sizes alone would not
 * reveal.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Tests.Support;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Tests.UI;

/// <summary>
/// Changes only grows, so a test that resizes things during setup has to take a reading first and
/// compare against that.
/// </summary>
public sealed class RectSizeProbe : Component
{
    public int Changes { get; private set; }

    protected override void OnDimensionsChanged() => Changes++;
}

public sealed class RectTransformTests : CanvasTest
{
    // parent: 200 x 100 rect at the canvas centre (400, 300) with its pivot at the centre
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(20, 10), new Rect(390, 295, 20, 10) },
        { new(0, 0), new(0, 0), new(0, 0), new(5, 5), new(20, 10), new Rect(305, 255, 20, 10) },
        { new(0, 1), new(0, 1), new(0, 1), new(10, -10), new(50, 20), new Rect(310, 320, 50, 20) },
        { new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(30, 30), new Rect(470, 320, 30, 30) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(300, 250, 200, 100) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-20, -10), new Rect(310, 255, 180, 90) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 4), new(0, 12), new Rect(300, 254, 200, 12) },
        { new(0.25f, 0), new(0.75f, 1), new(0, 0), new(3, 0), new(0, 0), new Rect(353, 250, 100, 100) },
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_of_a_stretched_template_fills_its_new_parent_whether_it_starts_active_or_not(bool active)
    {
        var parent = Rect(CanvasObject, "Parent", new Vector2(200, 100));
        // Detached means the stretched anchors have no parent to resolve against until Clone
        // places the copy under one.
        var template = SceneObject.CreateDetached("Template", new RectTransform());
        Stretch(template, Vector2.Zero);
        template.SetActive(active);
        Stretch(new SceneObject("Inner", template, new RectTransform()), new Vector2(-20, -20));

        var copy = template.Clone(parent.SceneObject);

        // The copy has a zero size delta and covers the parent exactly. Inner is 20 units smaller
        // on both axes and centred, so it is 180 x 80 and starts 10 units in, at (310, 260).
        Assert.Equal(new Rect(300, 250, 200, 100), ((RectTransform)copy.Transform).WorldRect());
        Assert.Equal(new Rect(310, 260, 180, 80), ((RectTransform)copy.GetChild(0).Transform).WorldRect());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_position_and_size_delta_resolve_against_the_parent(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Rect expected)
    {
        var parent = Rect(CanvasObject, "Parent", new Vector2(200, 100));
        var child = Rect(parent.SceneObject, "Child", Vector2.Zero);
        // Take the last case: the parent spans x 300 to 500, so anchors 0.25 and 0.75 give 350 to
        // 450. A size delta of 0 keeps that width of 100, and with the pivot on the left edge the
        // position of 3 moves the rect to 353.
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.AnchoredPosition = position;
        child.SizeDelta = sizeDelta;

        var world = child.WorldRect();
        Assert.Equal(expected, world);
        // The corners come clockwise from the bottom left: bottom left, top left, top right,
        // bottom right.
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        Assert.Equal(new Vector3(expected.X, expected.Y, 0), corners[0]);
        Assert.Equal(new Vector3(expected.X, expected.YMax, 0), corners[1]);
        Assert.Equal(new Vector3(expected.XMax, expected.YMax, 0), corners[2]);
        Assert.Equal(new Vector3(expected.XMax, expected.Y, 0), corners[3]);
    }

    [Fact]
    public void Set_size_with_current_anchors_accounts_for_the_anchor_span()
    {
        var parent = Rect(CanvasObject, "Parent", new Vector2(200, 100));
        var child = Rect(parent.SceneObject, "Child", Vector2.Zero);
        child.AnchorMin = new Vector2(0.25f, 0);
        child.AnchorMax = new Vector2(0.75f, 1);

        // Size delta is the wanted size minus the anchor span. Across, the anchors span half of
        // 200, so 150 - 100 = 50; upwards they span all of 100, so 40 - 100 = -60.
        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 150);
        child.SetSizeWithCurrentAnchors(RectAxis.Vertical, 40);

        Assert.Equal(new Vector2(50, -60), child.SizeDelta);
        Assert.Equal(new Vector2(150, 40), child.Rect.Size);
    }

    [Fact]
    public void A_parent_resize_and_a_canvas_scale_change_reach_stretched_children_as_dimension_notices()
    {
        var parent = Rect(CanvasObject, "Parent", new Vector2(200, 100));
        var child = Rect(parent.SceneObject, "Child", Vector2.Zero);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        // Its anchors are not stretched, so its size stays 10 x 10 through both the resize and the
        // rescale, and its probe must stay at zero.
        var fixedChild = Rect(parent.SceneObject, "Fixed", new Vector2(10, 10));
        var probe = child.SceneObject.AddComponent<RectSizeProbe>();
        var fixedProbe = fixedChild.SceneObject.AddComponent<RectSizeProbe>();
        parent.AnchorMin = Vector2.Zero;
        parent.AnchorMax = Vector2.One;
        parent.SizeDelta = Vector2.Zero;
        Assert.Equal(new Vector2(800, 600), child.Rect.Size);
        // Read after the parent was stretched over the canvas, so that only notices from the scale
        // change are counted below.
        var before = probe.Changes;

        // At scale 2 the 800 x 600 screen measures 400 x 300 canvas units. Sizes in units halve
        // while the world rect, in pixels, stays the same.
        Canvas.ScaleFactor = 2f;
        Host.Step();

        Assert.Equal(new Vector2(400, 300), child.Rect.Size);
        Assert.Equal(before + 1, probe.Changes);
        Assert.Equal(0, fixedProbe.Changes);
        Assert.Equal(new Rect(0, 0, 800, 600), child.WorldRect()); // still covers the screen, in pixels
    }

    [Fact]
    public void A_rect_transform_round_trips_through_a_scene_file_and_resolves_on_load()
    {
        var parent = Rect(CanvasObject, "Parent", new Vector2(200, 100));
        parent.AnchorMin = new Vector2(0, 1);
        parent.AnchorMax = new Vector2(1, 1);
        parent.Pivot = new Vector2(0.5f, 1);
        parent.SizeDelta = new Vector2(-10, 40);
        var context = new SceneLoadContext(UIRegistration.RegisterSceneTypes(new SceneTypeRegistry()));

        // The saved text goes straight back into the parser, so "panel.json" is just a name passed
        // along with it.
        var copy = SceneFile.ParseTemplate(SceneFile.SaveTemplate(parent.SceneObject, context), "panel.json", context);

        var rt = Assert.IsType<RectTransform>(copy.Transform);
        Assert.Equal(parent.AnchorMax, rt.AnchorMax);
        Assert.Equal(parent.SizeDelta, rt.SizeDelta);
        // Not keeping the world placement leaves the loaded anchors and offsets as they are, to be
        // resolved against the canvas. Both rects should then be (5, 560, 790, 40): 10 narrower
        // than the canvas and hanging from its top edge.
        copy.SetParent(CanvasObject, keepWorldPlacement: false);
        Assert.Equal(parent.WorldRect(), rt.WorldRect());
    }

    /// <summary>
    /// Pins the anchors to the parent's corners, which makes the size delta the difference from the
    /// parent's size: zero fills it, a negative value leaves a margin. The object must already have
    /// a RectTransform, or the cast throws.
    /// </summary>
    private static void Stretch(SceneObject o, Vector2 sizeDelta)
    {
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = sizeDelta;
    }
}
