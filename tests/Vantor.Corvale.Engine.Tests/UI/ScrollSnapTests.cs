/*
 * Checks how the scroll snap picks a panel, how far it moves the content and how it keeps its
 * indices right while panels come and go. Each test builds a carousel through SnapCarouselTest,
 * usually runs a frame for the set-up, and then drags, calls the scroll snap or changes its
 * panels. Two indices matter throughout: SelectedPanel is the chosen panel, and SnappedPanel can
 * lag behind it while an animated snap runs. Most expected positions come from centring a panel,
 * limited by the ends of the content.
 */
using System.Numerics;
using Vantor.Corvale.Engine.UI;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.Tests.UI;

public sealed class ScrollSnapTests : SnapCarouselTest
{
    public static TheoryData<SnapMode, SnapTarget, int, float> ReleaseCases => new()
    {
        // a drag of 170 to the left leaves panel 2 nearest (20 past the centre) and panel 3 next in the drag's direction
        { SnapMode.Manual, SnapTarget.Trend, 3, -170 },
        { SnapMode.Manual, SnapTarget.Nearest, 2, -170 },
    };

    [Theory]
    [MemberData(nameof(ReleaseCases))]
    public void Releasing_a_drag_selects_at_once_in_manual_mode_and_the_content_moves_there_only_by_a_jump(SnapMode mode, SnapTarget target, int selected, float x)
    {
        Carousel(10, s =>
        {
            s.snapMode = mode;
            s.snapTarget = target;
        });
        var snapped = new List<(int, int)>();
        Snap.OnPanelSnapped.AddListener((to, from) => snapped.Add((to, from)));
        // Inertia would carry the content on after the release, away from the -170 that the drag
        // itself leaves.
        Scroll.Inertia = false;
        Host.Step();

        Drag(-170);
        // Long enough for an animated snap to finish, so content still at -170 shows that manual
        // mode selects without moving anything.
        Host.Run(120);

        Assert.Equal(selected, Snap.SelectedPanel);
        Assert.InRange(Content.AnchoredPosition.X, x - 1, x + 1);
        Snap.JumpToPanel(Panel(selected));
        // The jump moves the content within the call, with no frame in between: to -250 for panel
        // 3 and to -150 for panel 2.
        Assert.Equal(50 - (100 * selected), Content.AnchoredPosition.X, 2);
        Assert.Equal((selected, selected), snapped[^1]); // the drag dropped the snapped panel too
    }

    /// <summary>
    /// The x value is the panel's point minus the viewport's. For panel 1 with the content at 0,
    /// the centre gives 150 - 100 = 50 and the left edge 100 - 0 = 100, so the centre wins; with
    /// the content at -80 they become -30 and 20, so left wins. Panel 9 would need 850, but the
    /// content can travel only 1000 - 200 = 800.
    /// </summary>
    public static TheoryData<string, SnapPoint, int, float, Vector2> DisplacementCases => new()
    {
        { "centre", SnapPoint.Center, 1, 0, new Vector2(50, 10) },
        { "centre nearer than left", SnapPoint.Left | SnapPoint.Center, 1, 0, new Vector2(50, 10) },
        { "left nearer than centre", SnapPoint.Left | SnapPoint.Center, 1, -80, new Vector2(20, 10) },
        { "right edge on the viewport's", SnapPoint.Right, 1, 0, new Vector2(0, 10) },
        { "past the content's end: clamped", SnapPoint.Center, 9, 0, new Vector2(800, 10) },
        { "before its start: clamped", SnapPoint.Center, 0, 0, new Vector2(0, 10) },
    };

    [Theory]
    [MemberData(nameof(DisplacementCases))]
    public void The_displacement_takes_the_nearest_allowed_point_per_axis_within_the_contents_edges(
        string name, SnapPoint points, int panel, float contentX, Vector2 expected)
    {
        // Lifting the panels by 10 gives the y axis something to measure. The rows expect that 10
        // even where Right alone is allowed, so limiting the points on x leaves y centred.
        Carousel(10, s => s.snapPoint = points, o => ((RectTransform)o.Transform).AnchoredPosition += new Vector2(0, 10));
        Host.Step();
        Content.AnchoredPosition = new Vector2(contentX, 0);

        // A value with all bits set asks for every point, which leaves the component's own
        // snapPoint as the limit: with Center alone the answer is 50, although lining up the right
        // edges would need 0.
        var d = Snap.GetDisplacementForSnap(panel, (SnapPoint)(-1));

        Assert.True(Vector2.Distance(expected, d) < 0.01f, name + ": " + d);
    }

    [Fact]
    public void Jumping_to_the_last_panel_moves_the_content_only_as_far_as_its_end()
    {
        Carousel(10);
        Host.Step();

        Snap.JumpToPanel(Panel(9));

        // Centring panel 9 would need 50 - 900 = -850, but the content ends at 200 - 1000 = -800.
        // The panel counts as snapped all the same.
        Assert.Equal(-800, Content.AnchoredPosition.X, 2);
        Assert.Equal(9, Snap.SnappedPanel);
    }

    public static TheoryData<string, int, int> StepCases => new()
    {
        { "next", 3, 4 },
        { "next from the last", 9, 9 },
        { "previous", 5, 4 },
        { "previous from the first", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(StepCases))]
    public void Next_and_previous_stay_within_the_panels(string call, int from, int selected)
    {
        Carousel(10);
        Host.Step();

        // The row's label picks the call. The index passed in is the starting point, so next from
        // 3 gives 4 without panel 3 having been selected first; at either end the step stays put
        // and does not wrap round.
        if (call.StartsWith("next", StringComparison.Ordinal))
        {
            Snap.GoToNextPanel(from);
        }
        else
        {
            Snap.GoToPreviousPanel(from);
        }

        Assert.Equal(selected, Snap.SelectedPanel);
    }

    [Fact]
    public void Auto_mode_snaps_to_a_panel_chosen_from_code_before_any_touch()
    {
        Carousel(10, s => s.snapMode = SnapMode.Auto);
        Host.Step();

        // Selects by index, with no pointer input beforehand. The frames that follow must carry
        // the content to 50 - 300 = -250.
        Snap.GoToPanel(3L);
        Host.Run(120);

        Assert.InRange(Content.AnchoredPosition.X, -251, -249); // a snap completes within one unit
        Assert.Equal(3, Snap.SnappedPanel);
    }

    [Fact]
    public void Registering_appends_at_the_count_refuses_an_index_past_it_and_shifts_a_later_selection()
    {
        var snap = Carousel(0, s => s.snapPanel = SnapObjectSource.Registered);
        Host.Step();
        var a = AddPanel("A", 0);
        var b = AddPanel("B", 1);
        var c = AddPanel("C", 2);
        // An index of -1 appends. An index equal to the count is accepted as well: 1 while one
        // panel is registered, 2 while there are two.
        snap.Register(a, -1);
        snap.Register(b, 1);
        snap.Register(c, 2);
        Assert.Equal(0, snap.SelectedPanel);

        // Index 5 is past the count of 3, so D becomes a child of the content but not a panel.
        snap.Register(AddPanel("D", 3), 5);
        Assert.True(Console.Has(ConsoleMessageKind.Error, "<b>[ScrollSnap]</b> Index must be an integer from 0 to 3."));
        Assert.Equal(3, snap.Panels!.Length);

        snap.JumpToPanel(c);
        // E goes in ahead of C, so both indices have to move from 2 to 3. Comparing transforms
        // checks that they still mean the same panel.
        snap.Register(AddPanel("E", 3), 0);

        Assert.Equal(4, snap.Panels!.Length);
        Assert.Same(c.Transform, snap.Panels[snap.SelectedPanel]);
        Assert.Same(c.Transform, snap.Panels[snap.SnappedPanel]);
    }

    [Fact]
    public void Registering_or_unregistering_below_content_children_logs_and_changes_nothing()
    {
        // Without a configure callback the panels come from the content's children, and calls that
        // change the list by hand are refused.
        var snap = Carousel(3);
        Host.Step();

        snap.Register(AddPanel("Extra", 3), 0);
        snap.Unregister(Panel(0));

        Assert.True(Console.Has(ConsoleMessageKind.Error, "<b>[ScrollSnap]</b> \"Snap Panel\" must be 'Registered' for content to be dynamically registered during runtime."));
        Assert.True(Console.Has(ConsoleMessageKind.Error, "<b>[Glidestop]</b> \"Snap Panel\" must be 'Registered' for content to be dynamically unregistered during runtime."));
        // Extra is the content's fourth child by now, yet the list still holds the three panels
        // found at set-up.
        Assert.Equal(3, snap.Panels!.Length);
    }

    [Fact]
    public void During_an_animated_snap_each_index_follows_its_own_panel_through_registering_and_unregistering()
    {
        var snap = Carousel(0, s =>
        {
            s.snapPanel = SnapObjectSource.Registered;
            s.snapMode = SnapMode.Auto;
        });
        // Carousel(0) leaves the content without width and AddPanel does not widen it. At 500
        // units it can travel to -300, enough to centre D at -250.
        Content.SizeDelta = new Vector2(500, 140);
        var panels = new[] { AddPanel("A", 0), AddPanel("B", 1), AddPanel("C", 2), AddPanel("D", 3) };
        foreach (var p in panels)
        {
            snap.Register(p, -1);
        }

        Host.Step();
        snap.JumpToPanel(panels[2]);
        snap.GoToPanel(panels[0]);
        Host.Step();
        // Guards the checks below: had the snap finished already, both indices would point at A
        // and could not be told apart.
        Assert.True(snap.Snapping || snap.SelectedPanel != snap.SnappedPanel, "a snap is under way");

        // X at 1 moves C from 2 to 3 and leaves A at 0. The order is now A, X, B, C, D, so taking
        // B out later moves D from 4 to 3.
        snap.Register(AddPanel("X", 4), 1);
        Assert.Same(panels[2].Transform, snap.Panels![snap.SnappedPanel]);
        Assert.Same(panels[0].Transform, snap.Panels[snap.SelectedPanel]);

        snap.JumpToPanel(panels[3]);
        snap.GoToPanel(panels[0]);
        snap.Unregister(panels[1]);
        Assert.Same(panels[3].Transform, snap.Panels[snap.SnappedPanel]);

        // The animation has to survive both changes to the list and still end at A.
        Host.Run(120);
        Assert.Same(panels[0].Transform, snap.Panels[snap.SnappedPanel]);
        Assert.Empty(Console.Of(ConsoleMessageKind.Exception));
    }

    [Fact]
    public void Unregistering_an_object_that_is_no_panel_warns_and_keeps_the_panels_and_selection()
    {
        var snap = Carousel(0, s => s.snapPanel = SnapObjectSource.Registered);
        var a = AddPanel("A", 0);
        var b = AddPanel("B", 1);
        snap.Register(a, -1);
        snap.Register(b, -1);
        // No frame has run yet, so registering and selecting must work before the scroll snap's
        // set-up.
        snap.GoToPanel(b);

        snap.Unregister(new SceneObject("Stranger", CanvasObject, new RectTransform()));

        Assert.Equal(new[] { a.Transform, b.Transform }, snap.Panels!);
        Assert.Equal(1, snap.SelectedPanel);
        Assert.True(Console.Has(ConsoleMessageKind.Warning, "Stranger"));
    }

    [Fact]
    public void Frames_without_passing_time_give_no_infinite_velocity()
    {
        Carousel(10);
        Host.Step();
        try
        {
            // At a time scale of 0 the frames pass no time although the content has moved by 40;
            // dividing that distance by the elapsed time would give infinity.
            FrameTime.TimeScale = 0f;
            Content.AnchoredPosition += new Vector2(-40, 0);
            Host.Run(3);

            Assert.True(float.IsFinite(Snap.Velocity.X) && float.IsFinite(Snap.Velocity.Y), "velocity " + Snap.Velocity);
        }
        finally
        {
            // The time scale is shared beyond this test, so it is put back even when the assertion
            // fails.
            FrameTime.TimeScale = 1f;
        }
    }

    public static TheoryData<float> CanvasScales => new() { 1f, 2f, 0.5f };

    [Theory]
    [MemberData(nameof(CanvasScales))]
    public void The_snap_offset_is_the_same_in_content_units_under_any_canvas_scale(float scale)
    {
        Canvas.ScaleFactor = scale;
        Carousel(10, s => s.snapPoint = SnapPoint.Left);
        Host.Step();
        Content.AnchoredPosition = new Vector2(30, 0); // pulled past its start

        var offset = Snap.GetSnapOffset(0);

        // One expected value serves all three scales. An offset measured in scaled units would
        // come out doubled at 2 and halved at 0.5.
        Assert.Equal(-60, offset.X, 2);
    }

    [Fact]
    public void A_negative_snap_speed_is_reported_once_and_the_component_stops()
    {
        Carousel(5, s => s.snapSpeed = -1);

        // Five frames give the failure a chance to repeat; a single exception shows that the
        // component disabled itself at the first.
        Host.Run(5);

        Assert.True(Console.Has(ConsoleMessageKind.Error, "<b>[Glidestop]</b> Snapping speed cannot be negative."));
        Assert.Single(Console.Of(ConsoleMessageKind.Exception), m => m.Contains("Invalid configuration.", StringComparison.Ordinal));
        Assert.False(Snap.Enabled);
    }

    [Fact]
    public void A_vertical_scroller_allowing_only_top_takes_top_as_the_trend_of_an_upward_release()
    {
        Scroll.Vertical = true;
        Scroll.Horizontal = false;
        // The base class builds a horizontal carousel pinned by its left edge, so the axes are
        // swapped and the content is pinned by its top before the scroll snap is added.
        Content.AnchorMin = Content.AnchorMax = Content.Pivot = new Vector2(0.5f, 1f);
        Carousel(0, s =>
        {
            s.movementAxis = MovementAxis.Vertical;
            s.snapPoint = SnapPoint.Top;
        });
        // This has to follow Carousel, which sizes the content by its panel count and would
        // overwrite it. The rows go in before the first frame, when the set-up runs.
        Content.SizeDelta = new Vector2(200, 1000);
        for (var i = 0; i < 10; i++)
        {
            var p = Rect(Content.SceneObject, "Row" + i, new Vector2(200, 100), new Vector2(0, -50 - (100 * i)));
            p.AnchorMin = p.AnchorMax = new Vector2(0.5f, 1f);
        }

        Host.Step();
        Drag(0, -150); // screen y down: the content moves up
        Host.Step();

        Assert.Equal(SnapPoint.Top, Snap.GetTrendSnapPoint());
        // After a move of 150 the viewport's top lies halfway between the tops of row 1 at 100 and
        // row 2 at 200, so either may be selected.
        Assert.InRange(Snap.SelectedPanel, 1, 2);
    }
}
