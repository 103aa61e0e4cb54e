/*
 * Drives a vertical ScrollView with simulated pointer, wheel and velocity input and checks where
 * its content ends up. List builds the view, and Drag plays a whole press, move and release over
 * several host steps. The tests then read the content's anchored y, which is 0 at the top of the
 * list and 1000 - 200 = 800 at the bottom. Further tests feed the view out-of-range scene values
 * and a velocity that is not a number.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Tests.UI;

public sealed class ScrollViewTests : CanvasTest
{
    /// <summary>A 200 x 200 viewport at the screen centre holding 200 x 1000 content pinned to its top.</summary>
    private (ScrollView View, RectTransform Content) List(MovementType movement)
    {
        var viewport = Rect(CanvasObject, "View", new Vector2(200, 200));
        viewport.SceneObject.AddComponent<Image>();
        var content = Rect(viewport.SceneObject, "Content", new Vector2(200, 1000));
        // With anchors and pivot both at the top centre, the anchored y is the scroll distance
        // itself: 0 lines up the tops, and a positive value moves the content up.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        var view = viewport.SceneObject.AddComponent<ScrollView>();
        view.Content = content;
        view.Horizontal = false;
        view.MovementType = movement;
        return (view, content);
    }

    /// <summary>
    /// Starts at the screen centre, which lies inside the viewport. The step after the release has
    /// already run on return, so callers read the state one frame after letting go.
    /// </summary>
    private void Drag(float dy, int steps = 4)
    {
        // The pointer is placed and stepped before the press, so the press happens with the
        // pointer already over the view.
        Host.Input.PointerPosition = new Vector2(400, 300);
        Host.Step();
        Host.Input.Press(PointerButton.Primary);
        Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            // A drag of 200 in 4 steps visits screen y 250, 200, 150 and 100.
            Host.Input.PointerPosition = new Vector2(400, 300 - (dy * i / steps)); // screen y down: negative dy drags up
            Host.Step();
        }

        Host.Input.Release(PointerButton.Primary);
        Host.Step();
    }

    public static TheoryData<MovementType, float, float> ClampCases => new()
    {
        // movement, drag (canvas units, up positive), content y right after release
        { MovementType.Clamped, 300, 300 },
        { MovementType.Clamped, -300, 0 }, // pulled down past the top: stays at the top
        { MovementType.Clamped, 2000, 800 }, // past the bottom: the content's end meets the view's
        { MovementType.Unrestricted, -300, -300 },
    };

    [Theory]
    [MemberData(nameof(ClampCases))]
    public void Dragging_moves_the_content_within_its_edges(MovementType movement, float drag, float expected)
    {
        var (view, content) = List(movement);
        // Without inertia nothing carries on after the release, so the position shows the drag and
        // its clamping alone.
        view.Inertia = false;

        Drag(drag);

        Assert.Equal(expected, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void An_elastic_pull_past_the_top_gives_less_than_the_drag_and_springs_back()
    {
        var (view, content) = List(MovementType.Elastic);
        view.Inertia = false;

        Drag(-100);
        // Read before the 60 frames run, while the content is still displaced. It must have moved,
        // but by less than the 100 units dragged.
        var pulled = content.AnchoredPosition.Y;
        Host.Run(60);

        Assert.InRange(pulled, -99f, -1f);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Inertia_carries_the_content_on_and_decelerates_to_rest()
    {
        var (view, content) = List(MovementType.Clamped);

        Drag(200);
        var released = content.AnchoredPosition.Y;
        var speed = view.Velocity.Y;
        Host.Run(10);
        var later = view.Velocity.Y;
        Host.Run(600);

        Assert.True(speed > 0, "a drag upwards leaves an upward velocity");
        // Ten frames after the release the speed must have dropped by at least a tenth without
        // having died out.
        Assert.InRange(later, 0.01f, speed * 0.9f);
        Assert.True(content.AnchoredPosition.Y > released);
        // Rest means exactly zero; a velocity that had only become very small would fail here.
        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, released, 800f);
    }

    [Fact]
    public void Set_velocity_moves_the_content_and_the_clamp_stops_it_at_the_end()
    {
        var (view, content) = List(MovementType.Clamped);

        // At 60 frames a second this is about 83 units a frame, so the 800 units of travel are
        // used up well within the 120 frames.
        view.Velocity = new Vector2(0, 5000);
        Host.Run(120);

        Assert.Equal(800, content.AnchoredPosition.Y, 2);
        Assert.Equal(Vector2.Zero, view.Velocity);
        // A normalized y of 0 is the bottom of the list.
        Assert.Equal(0f, view.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_the_content_under_the_pointer()
    {
        var (view, content) = List(MovementType.Clamped);
        view.ScrollSensitivity = 10;
        Host.Input.PointerPosition = new Vector2(400, 300);
        Host.Step();

        // Three wheel units times a sensitivity of 10 give the 30 units expected below.
        Host.Input.Scroll(new Vector2(0, -3)); // wheel down: the content moves up
        Host.Step();

        Assert.Equal(30, content.AnchoredPosition.Y, 2);
    }

    [Theory]
    [InlineData("5", "0")] // a rate above 1 would speed the content up, an elasticity of 0 divides by zero
    [InlineData("-1", "-3")]
    public void Authored_values_out_of_range_are_clamped_on_load(string rate, string elasticity)
    {
        // Replace is case-sensitive, so RATE is swapped without touching the field name
        // decelerationRate.
        var json = """
            {"format":"corvale-scene","version":1,"root":{"name":"View","transform":{"kind":"Rect"},
             "components":[{"type":"ScrollView","fields":{"decelerationRate":RATE,"elasticity":ELASTICITY}}]}}
            """.Replace("RATE", rate).Replace("ELASTICITY", elasticity);
        var context = new SceneLoadContext(UIRegistration.RegisterSceneTypes(new SceneTypeRegistry()));

        var view = SceneFile.ParseTemplate(json, "view.json", context).GetComponent<ScrollView>()!;

        Assert.InRange(view.DecelerationRate, 0f, 1f);
        Assert.True(view.Elasticity > 0f);
    }

    [Fact]
    public void A_velocity_that_is_not_a_number_is_taken_as_rest()
    {
        var (view, content) = List(MovementType.Clamped);

        // NaN spreads through arithmetic, so a single frame that used it would leave the content
        // position NaN as well.
        view.Velocity = new Vector2(0, float.NaN);
        Host.Run(5);

        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.Equal(0, content.AnchoredPosition.Y);
    }
}
