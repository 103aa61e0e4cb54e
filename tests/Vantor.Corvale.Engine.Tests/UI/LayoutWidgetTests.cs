/*
 * Checks the sizes and positions that the layout components compute, without looking at drawn
 * pixels. Each test builds a small tree under the test canvas, sets the component's fields, and
 * calls Host.Step so that layout runs before the rects are read. Grid cases compare top-left
 * corners with y counted downwards; the other tests cover text fitting, scaled fitting, and an
 * element that takes its size from its first child. Trees that must be complete before their
 * components are enabled are built under an inactive root.
 */
using System.Numerics;
using Vantor.Corvale.Engine.UI;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.UI;
using Vantor.Corvale.Platform.UI.Layout;
using static Vantor.Corvale.Engine.UI.Extension.FlexibleGridLayout;

namespace Vantor.Corvale.Engine.Tests.UI;

public sealed class LayoutWidgetTests : CanvasTest
{
    /// <summary>
    /// The 10 x 10 size given to each cell is only a start value: the layout replaces it, as the
    /// size check in the grid theory shows.
    /// </summary>
    private FlexibleGridLayout Grid(int children, Vector2 size)
    {
        var grid = Rect(CanvasObject, "Grid", size).SceneObject.AddComponent<FlexibleGridLayout>();
        for (var i = 0; i < children; i++)
        {
            Rect(grid.SceneObject, "Cell" + i, new Vector2(10, 10));
        }

        return grid;
    }

    private static RectTransform Cell(FlexibleGridLayout grid, int i) => (RectTransform)grid.SceneObject.GetChild(i).Transform;

    /// <summary>
    /// With three lines each way a cell is 100 x 100. Five children leave two in the second row, so
    /// centring shifts that row by (300 - 200) / 2 = 50, and lower alignment moves the block down
    /// by the one empty row, 100. Four children make two lines each way with cells of 150; starting
    /// at the lower right and going up, the right column fills before the left.
    /// </summary>
    public static TheoryData<string, int, FitType, Direction, TextAnchor, int, int, float[]> GridCases => new()
    {
        // a 300 x 300 grid without padding or spacing; expected rows, columns, then each child's top-left (x, y)
        { "upper centre: the short row is centred", 5, FitType.Uniform, Direction.UpperLeftToRight, TextAnchor.UpperCenter, 3, 3,
            [0, 0, 100, 0, 200, 0, 50, 100, 150, 100] },
        { "lower left: the block drops one row", 5, FitType.Uniform, Direction.UpperLeftToRight, TextAnchor.LowerLeft, 3, 3,
            [0, 100, 100, 100, 200, 100, 0, 200, 100, 200] },
        { "from the lower right upwards", 4, FitType.Uniform, Direction.LowerRightToUpper, TextAnchor.UpperLeft, 2, 2,
            [150, 150, 150, 0, 0, 150, 0, 0] },
        { "width: three columns, two rows", 5, FitType.Width, Direction.UpperLeftToRight, TextAnchor.UpperLeft, 2, 3,
            [0, 0, 100, 0, 200, 0, 0, 150, 100, 150] },
        { "height: three rows, two columns", 5, FitType.Height, Direction.UpperLeftToRight, TextAnchor.UpperLeft, 3, 2,
            [0, 0, 150, 0, 0, 100, 150, 100, 0, 200] },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void A_flexible_grid_derives_its_lines_from_the_children_and_aligns_an_incomplete_grid(
        string name, int children, FitType fit, Direction direction, TextAnchor alignment, int rows, int columns, float[] corners)
    {
        var grid = Grid(children, new Vector2(300, 300));
        grid.fitType = fit;
        grid.layoutDirection = direction;
        grid.layoutAlignment = alignment;

        Host.Step();

        // The line counts are checked first, since the expected cell size below is divided by
        // them.
        Assert.True(rows == grid.rows && columns == grid.columns, name + ": " + grid.rows + " x " + grid.columns);
        for (var i = 0; i < children; i++)
        {
            var at = TopLeftInParent(Cell(grid, i));
            // The corners array is flat: child i has its x at 2 * i and its y right after it.
            Assert.True(Vector2.Distance(new Vector2(corners[2 * i], corners[(2 * i) + 1]), at) < 0.01f, name + ": child " + i + " at " + at);
            Assert.Equal(new Vector2(300f / columns, 300f / rows), Cell(grid, i).Rect.Size);
        }
    }

    [Fact]
    public void The_cell_size_leaves_out_the_padding_and_spacing_and_children_start_inside_the_padding()
    {
        var grid = Grid(4, new Vector2(320, 220));
        grid.Padding = new RectOffset(10, 10, 5, 15);
        grid.spacing = new Vector2(10, 20);

        Host.Step();

        // Width: (320 - 10 - 10 padding - 10 spacing) / 2 = 145. Height: (220 - 5 - 15 padding -
        // 20 spacing) / 2 = 90.
        Assert.Equal(new Vector2(145, 90), grid.cellSize);
        Assert.Equal(new Vector2(10, 5), TopLeftInParent(Cell(grid, 0)));
        // The last child sits one cell and one gap past the padding: 10 + 145 + 10 = 165 and 5 +
        // 90 + 20 = 115.
        Assert.Equal(new Vector2(165, 115), TopLeftInParent(Cell(grid, 3)));
    }

    [Fact]
    public void A_grid_that_loses_all_its_children_has_no_lines_and_no_offsets()
    {
        var grid = Grid(5, new Vector2(300, 300));
        grid.layoutAlignment = TextAnchor.LowerCenter;
        Host.Step();
        // Proves that there is an offset to clear; otherwise the zero checks at the end would pass
        // without showing anything.
        Assert.NotEqual(Vector2.Zero, grid.positionOffset);

        var away = new SceneObject("Away", CanvasObject, new RectTransform());
        // Each move shrinks the child list, so taking index 0 until the count is zero reaches
        // every child without skipping one.
        while (grid.SceneObject.ChildCount > 0)
        {
            grid.SceneObject.GetChild(0).SetParent(away);
        }

        Host.Step();

        Assert.Equal((0, 0, 0, 0), (grid.rows, grid.columns, grid.actualRows, grid.actualColumns));
        Assert.Equal(Vector2.Zero, grid.positionOffset);
        Assert.Equal(Vector2.Zero, grid.positionOffset2);
        Assert.Empty(Console.Of(ConsoleMessageKind.Exception));
    }

    [Fact]
    public void Auto_size_by_text_takes_the_texts_preferred_size_plus_padding_and_collapses_its_anchors()
    {
        var root = new SceneObject("Off", CanvasObject, new RectTransform());
        // Kept inactive until the text, padding and axis are set, so the fitter does not start on
        // a half-filled object.
        root.SetActive(false);
        var box = Rect(root, "Box", new Vector2(10, 10));
        box.AnchorMin = new Vector2(0.2f, 0.4f);
        box.AnchorMax = new Vector2(0.8f, 0.6f);
        var text = Rect(box.SceneObject, "Text", new Vector2(10, 10));
        var label = text.SceneObject.AddComponent<TextLabel>();
        var element = text.SceneObject.AddComponent<LayoutElement>();
        element.PreferredWidth = 100;
        element.PreferredHeight = 30;
        var fit = box.SceneObject.AddComponent<AutoSizeByText>();
        fit.TextRect = text;
        fit.padding = new RectOffset(10, 10, 2, 3);
        fit.FitControl = AutoSizeByText.FitAxis.Horizontal;
        root.SetActive(true);

        Host.Step();

        // 100 preferred plus 10 left and 10 right. The horizontal anchors started at 0.2 and 0.8;
        // the maximum falls to the minimum, so the width no longer depends on the parent.
        Assert.Equal(120, box.Rect.Width, 3);
        Assert.Equal(0.2f, box.AnchorMax.X);
        Assert.Equal(0.6f, box.AnchorMax.Y); // the vertical axis is not fitted

        element.PreferredWidth = 50;
        label.Text = "changed"; // the text tells its layout callbacks
        Host.Step();
        // 50 + 10 + 10 = 70.
        Assert.Equal(70, box.Rect.Width, 3);
    }

    /// <summary>
    /// The box starts 10 wide with a minimum of 20 and a preferred width of 80. So 80 * 0.5 = 40,
    /// 80 * 2 = 160 and 20 * 2 = 40, while the unconstrained mode ignores the scale and leaves 10.
    /// </summary>
    public static TheoryData<FitMode, float, float> ScaleCases => new()
    {
        { FitMode.PreferredSize, 0.5f, 40 },
        { FitMode.PreferredSize, 2f, 160 },
        { FitMode.MinSize, 2f, 40 },
        { FitMode.Unconstrained, 2f, 10 },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void The_scaled_fitter_sizes_its_rect_to_the_fitted_size_times_its_scale(FitMode mode, float scale, float width)
    {
        var box = Rect(CanvasObject, "Box", new Vector2(10, 10));
        var element = box.SceneObject.AddComponent<LayoutElement>();
        element.MinWidth = 20;
        element.PreferredWidth = 80;
        var fitter = box.SceneObject.AddComponent<ContentSizeFitterPro>();
        fitter.m_SizeScale = scale;
        fitter.HorizontalFit = mode;

        Host.Step();

        Assert.Equal(width, box.Rect.Width, 3);
    }

    [Fact]
    public void A_pro_element_follows_its_child_and_then_the_child_that_replaces_it()
    {
        var root = new SceneObject("Off", CanvasObject, new RectTransform());
        root.SetActive(false);
        var row = Rect(root, "Row", new Vector2(10, 10));
        row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        var holder = Rect(row.SceneObject, "Holder", new Vector2(10, 10));
        var child = Rect(holder.SceneObject, "Child", new Vector2(70, 20));
        var pro = holder.SceneObject.AddComponent<LayoutElementPro>();
        pro.preferredWidthEnable = LayoutElementPro.EnableType.ChildRect;
        pro.minHeightEnable = LayoutElementPro.EnableType.Reference;
        root.SetActive(true);
        Host.Step();

        // The child has no layout element at this point, so its rect width of 70 is what the
        // holder reports.
        Assert.Equal(70, pro.PreferredWidth);
        // A value of -1 means the element gives no size of its own for that property.
        Assert.Equal(-1, pro.MinHeight); // no reference rect
        Assert.Equal(-1, pro.MinWidth); // disabled

        child.SizeDelta = new Vector2(90, 20); // its notifier marks the element dirty
        Host.Step();
        // Asked through LayoutUtility, as a parent layout group would see it, and not from the
        // component's own property.
        Assert.Equal(90, LayoutUtility.GetPreferredWidth(holder));

        var replacement = Rect(holder.SceneObject, "Replacement", new Vector2(10, 10));
        replacement.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 40;
        // The replacement must come first among the children, and the old child then leaves the
        // holder altogether, so both the order and the membership change before the next step.
        replacement.SceneObject.MoveToFirst();
        child.SceneObject.SetParent(CanvasObject);
        Host.Step();

        Assert.Same(replacement, pro.childReference);
        // The replacement's rect is 10 wide, so 40 can only come from its layout element's
        // preferred width.
        Assert.Equal(40, pro.PreferredWidth);
        child.SizeDelta = new Vector2(200, 20); // the old child no longer reaches the element
        // The listener count on the old child's notifier shows that the element unsubscribed when
        // it changed its reference.
        Assert.Equal(0, child.SceneObject.GetComponent<DimensionsChange>()!.OnDimensionsChange.RuntimeListenerCount);
    }

    [Fact]
    public void Enabling_a_pro_element_again_adds_its_listener_only_once()
    {
        var holder = Rect(CanvasObject, "Holder", new Vector2(10, 10));
        Rect(holder.SceneObject, "Child", new Vector2(70, 20));
        var pro = holder.SceneObject.AddComponent<LayoutElementPro>();
        // The mode is set after the component was added, so the enable cycles below are what run
        // with ChildRect in force.
        pro.preferredWidthEnable = LayoutElementPro.EnableType.ChildRect;
        pro.Enabled = false;
        pro.Enabled = true;
        pro.Enabled = false;
        pro.Enabled = true;

        // Two full off and on cycles end enabled; a disable that left its listener behind would
        // make this count grow.
        Assert.Equal(1, pro.childReference!.SceneObject.GetComponent<DimensionsChange>()!.OnDimensionsChange.RuntimeListenerCount);
    }
}
