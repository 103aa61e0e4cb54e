/*
 * Checks the layout groups, the size fitter and the rebuild queue by measuring rects after a
 * layout run. Group makes a container under the canvas and Item adds children with chosen size
 * wishes. Tests of pure placement call ForceRebuildLayoutImmediate on the group. Tests of marking
 * use Host.Step, because marked layouts are rebuilt in the frame's layout phase. World rects have
 * y pointing up, so positions from the top are subtracted from YMax.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;
using Vantor.Corvale.Platform.UI.Layout;

namespace Vantor.Corvale.Platform.Tests.UI;

/// <summary>Marks its layout dirty in every set pass, as an auto-sizing label does.</summary>
public sealed class RestlessElement : Component, ILayoutController
{
    /// <summary>
    /// Counts horizontal passes, which come once per rebuild, so it equals the number of rebuilds
    /// this element took part in.
    /// </summary>
    public int Passes { get; private set; }

    public void SetLayoutHorizontal()
    {
        Passes++;
        LayoutRebuilder.MarkLayoutForRebuild((RectTransform)Transform);
    }

    /// <summary>
    /// Empty on purpose of the count: marking and counting in the horizontal pass is enough.
    /// </summary>
    public void SetLayoutVertical() { }
}

public sealed class LayoutTests : CanvasTest
{
    private RectTransform Group(Vector2 size) => Rect(CanvasObject, "Group", size);

    /// <summary>
    /// A value of -1 means "not set", so the layout ignores that wish or asks another component for
    /// it.
    /// </summary>
    private static RectTransform Item(RectTransform parent, string name, float minW = -1, float prefW = -1, float flexW = -1, float prefH = -1)
    {
        var rt = Rect(parent.SceneObject, name, new Vector2(10, 10));
        var e = rt.SceneObject.AddComponent<LayoutElement>();
        e.MinWidth = minW;
        e.PreferredWidth = prefW;
        e.FlexibleWidth = flexW;
        e.PreferredHeight = prefH;
        return rt;
    }

    /// <summary>Left edge and width of each child in the group's own coordinates (from its left edge).</summary>
    private static (float X, float W)[] Columns(RectTransform group) =>
        group.SceneObject.Children.Select(c => (RectTransform)c.Transform).Select(c => (c.WorldRect().X - group.WorldRect().X, c.Rect.Width)).ToArray();

    /// <summary>
    /// Padding and spacing take 30 of the width. At 400, the preferred 200 leave 170, which go to
    /// C: 50 + 170 = 220. At 140, the share between min and preferred is (140 - 50) / (230 - 50) =
    /// 0.5, so A gets 20 + 0.5 * 30 = 35, B 50 and C 25. With force expand, the 170 are split into
    /// 56.67 each, so A gets 106.67 and B starts at 10 + 106.67 + 5 = 121.67.
    /// </summary>
    public static TheoryData<float, bool, string> HorizontalCases => new()
    {
        // group width, force expand -> "x:w" per child; children: A min 20 pref 50, B pref 100, C pref 50 flex 1
        { 400, false, "10:50 65:100 170:220" }, // surplus goes to the flexible child
        { 230, false, "10:50 65:100 170:50" }, // exactly preferred: 20 padding + 200 + 10 spacing
        { 140, false, "10:35 50:50 105:25" }, // halfway between min (50) and preferred (230)
        { 400, true, "10:106.67 121.67:156.67 283.33:106.67" }, // force expand: each child flexible 1, surplus split in three
    };

    [Theory]
    [MemberData(nameof(HorizontalCases))]
    public void A_horizontal_group_gives_min_then_preferred_then_flexible_space(float width, bool forceExpand, string expected)
    {
        var group = Group(new Vector2(width, 50));
        var h = group.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new RectOffset(10, 10, 5, 5);
        h.Spacing = 5;
        h.ChildForceExpandWidth = forceExpand;
        Item(group, "A", minW: 20, prefW: 50);
        Item(group, "B", prefW: 100);
        Item(group, "C", prefW: 50, flexW: 1);

        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        Assert.Equal(expected, string.Join(" ", Columns(group).Select(c => $"{c.X:0.##}:{c.W:0.##}")));
        Assert.Equal(20 + 20 + 10, h.MinWidth, 3); // padding, A's min, spacing
        // The sum of padding 20, spacing 10 and preferred widths 50 + 100 + 50. Like the minimum,
        // it does not depend on the group's actual width.
        Assert.Equal(230, h.PreferredWidth, 3);
    }

    [Fact]
    public void A_vertical_group_stacks_from_the_top_and_centres_by_child_alignment()
    {
        var group = Group(new Vector2(100, 200));
        var v = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Without force expand, the children keep their preferred size and the leftover space
        // stays around the block, where the alignment can act on it.
        v.ChildForceExpandHeight = false;
        v.ChildForceExpandWidth = false;
        v.ChildAlignment = TextAnchor.MiddleCenter;
        v.Spacing = 10;
        var a = Item(group, "A", prefW: 40, prefH: 30);
        var b = Item(group, "B", prefW: 60, prefH: 50);

        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        var top = group.WorldRect().YMax;
        // block of 90 centred in 200: starts 55 down
        Assert.Equal(new Rect(group.WorldRect().X + 30, top - 55 - 30, 40, 30), a.WorldRect());
        // B starts below A and the gap: 55 + 30 + 10 = 95 from the top. Its left edge is (100 -
        // 60) / 2 = 20.
        Assert.Equal(new Rect(group.WorldRect().X + 20, top - 95 - 50, 60, 50), b.WorldRect());
        Assert.Equal(90, v.PreferredHeight, 3);
    }

    /// <summary>
    /// With two fixed columns, five cells need three rows. With two fixed rows, five cells need 5 /
    /// 2 rounded up = 3 columns, and the cells still fill row by row, which here gives the same
    /// picture as the flexible case.
    /// </summary>
    public static TheoryData<GridConstraint, int, float, string> GridCases => new()
    {
        // constraint, count, group width -> "col,row" per child
        { GridConstraint.Flexible, 5, 230, "0,0 1,0 2,0 0,1 1,1" }, // three 70-wide cells fit 230 with spacing 10
        { GridConstraint.FixedColumnCount, 5, 230, "0,0 1,0 0,1 1,1 0,2" },
        { GridConstraint.FixedRowCount, 5, 230, "0,0 1,0 2,0 0,1 1,1" },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void A_grid_fills_rows_by_its_constraint(GridConstraint constraint, int count, float width, string expected)
    {
        var group = Group(new Vector2(width, 300));
        var grid = group.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(70, 40);
        grid.Spacing = new Vector2(10, 5);
        grid.Constraint = constraint;
        // Has no effect in the flexible case, where the width decides the number of columns.
        grid.ConstraintCount = 2;
        for (var i = 0; i < count; i++)
        {
            // Starts at 1 by 1, so the size check below proves that the grid sets the size.
            Rect(group.SceneObject, "Cell" + i, new Vector2(1, 1));
        }

        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        var origin = group.WorldRect();
        var cells = group.SceneObject.Children.Select(c => ((RectTransform)c.Transform).WorldRect()).ToArray();
        Assert.All(cells, c => Assert.Equal(new Vector2(70, 40), c.Size));
        // One cell plus its gap is 70 + 10 = 80 wide and 40 + 5 = 45 high, so dividing the offset
        // from the top left corner by these gives column and row.
        Assert.Equal(expected, string.Join(" ", cells.Select(c => $"{(c.X - origin.X) / 80},{(origin.YMax - c.YMax) / 45}")));
    }

    /// <summary>
    /// The group's height depends on the row's, and the row's on its own children, so sizes must be
    /// gathered from the inside out for one rebuild to be enough.
    /// </summary>
    [Fact]
    public void A_fitter_sizes_a_nested_vertical_list_to_its_preferred_height_in_one_rebuild()
    {
        var group = Group(new Vector2(300, 10));
        var outer = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        outer.ChildForceExpandHeight = false;
        outer.Padding = new RectOffset(0, 0, 4, 4);
        group.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var row = Rect(group.SceneObject, "Row", new Vector2(10, 10));
        var inner = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        inner.ChildForceExpandHeight = false;
        Item(row, "Icon", prefW: 30, prefH: 30);
        Item(row, "Label", prefW: 100, prefH: 45);
        Item(group, "Footer", prefH: 20);

        Host.Step(); // marks from adding are rebuilt in the frame's layout phase

        // Padding 4, the row at the height of its tallest child (45, not 30), the footer 20 and
        // padding 4 make 73. The group starts at 10, so the fitter has to enlarge it.
        Assert.Equal(4 + 45 + 20 + 4, group.Rect.Height, 3);
        Assert.Equal(45, row.Rect.Height, 3);
        Assert.Equal(300, row.Rect.Width, 3); // the outer group stretches the row (force expand width)
        Assert.Equal(0, LayoutRebuilder.PendingCount);
    }

    [Fact]
    public void Preferred_and_min_size_take_the_highest_priority_element_that_sets_a_value()
    {
        var rt = Rect(CanvasObject, "Thing", new Vector2(10, 10));
        var image = rt.SceneObject.AddComponent<Image>();
        var element = rt.SceneObject.AddComponent<LayoutElement>();
        element.MinHeight = 12;

        element.PreferredWidth = 80;
        Assert.Equal(80, LayoutUtility.GetPreferredSize(rt, RectAxis.Horizontal));
        element.PreferredWidth = -1; // unset: the image (priority 0) answers, with no sprite 0
        Assert.Equal(0, LayoutUtility.GetPreferredSize(rt, RectAxis.Horizontal));
        Assert.Equal(12, LayoutUtility.GetMinSize(rt, RectAxis.Vertical));
        // No component asks for a larger preferred height than the minimum of 12, so the minimum
        // is the answer.
        Assert.Equal(12, LayoutUtility.GetPreferredSize(rt, RectAxis.Vertical)); // never below min
        Assert.NotNull(image);
    }

    [Fact]
    public void A_mark_raised_during_the_rebuild_of_its_own_root_is_dropped_so_the_rebuild_ends()
    {
        var group = Group(new Vector2(100, 100));
        group.SceneObject.AddComponent<VerticalLayoutGroup>();
        var item = Item(group, "Restless", prefH: 10);
        var restless = item.SceneObject.AddComponent<RestlessElement>();

        // Adding the components marked the layout, so this frame rebuilds it once. The element
        // marks itself again during that rebuild; if the mark were kept, the second step would
        // raise the count to 2 and the layout would be rebuilt in every frame.
        Host.Step();
        var passes = restless.Passes;
        Host.Step();

        Assert.Equal(1, passes);
        Assert.Equal(passes, restless.Passes); // nothing left marked for the next frame
        Assert.Equal(0, LayoutRebuilder.PendingCount);
    }

    [Fact]
    public void Marking_climbs_through_layout_groups_to_the_layout_root()
    {
        var group = Group(new Vector2(200, 100));
        var v = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Lets the item take its preferred height; with force expand it would be stretched to fill
        // the group's 100.
        v.ChildForceExpandHeight = false;
        var item = Item(group, "Item", prefH: 10);
        Host.Step();

        item.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 70; // marks the item; the group is rebuilt

        // The item's height is set by its parent group, so rebuilding the item alone would change
        // nothing. The mark moves up to the group and there is one pending entry, for the root.
        Assert.Equal(1, LayoutRebuilder.PendingCount);
        Host.Step();
        Assert.Equal(70, item.Rect.Height, 3);
    }
}
