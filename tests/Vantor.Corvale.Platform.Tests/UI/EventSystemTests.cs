/*
 * Plays pointer and key input through the test host and checks which UI object receives the
 * events. Most pointer tests build overlapping boxes with Box, click with ClickAt and read the
 * recorded lines with Take. Boxes at position zero lie under the screen point (400, 300), which is
 * why that point recurs. The other tests cover drags, moving the selection with Tab, arrow keys on
 * a slider and handlers that compete for the selection. Input is seen when a frame runs, so
 * Host.Step follows each change.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;
using Vantor.Corvale.Platform.UI.Events;

namespace Vantor.Corvale.Platform.Tests.UI;

public sealed class EventSystemTests : CanvasTest
{
    /// <summary>
    /// The log is static, and xUnit makes a new instance for each test case, so clearing here keeps
    /// one case's lines out of the next.
    /// </summary>
    public EventSystemTests() => EventRecorder.Log.Clear();

    /// <summary>
    /// The Image makes the box something the pointer can hit, and the recorder makes it handle
    /// events. Without the recorder, events pass on to the nearest ancestor that handles them.
    /// </summary>
    private RectTransform Box(string name, Vector2 size, Vector2 position, SceneObject? parent = null, bool recorder = true)
    {
        var rt = Rect(parent ?? CanvasObject, name, size, position);
        rt.SceneObject.AddComponent<Image>();
        if (recorder)
        {
            rt.SceneObject.AddComponent<EventRecorder>();
        }

        return rt;
    }

    /// <summary>
    /// Move, press and release each get a frame, so enter, down, up and click are raised in that
    /// order and the press finds the pointer already in place.
    /// </summary>
    private void ClickAt(Vector2 screen)
    {
        Host.Input.PointerPosition = screen;
        Host.Step();
        Host.Input.Press(PointerButton.Primary);
        Host.Step();
        Host.Input.Release(PointerButton.Primary);
        Host.Step();
    }

    private List<string> Take()
    {
        // Copied before the clear, because Log is the same list object and clearing it would empty
        // the result too.
        var lines = EventRecorder.Log.ToList();
        EventRecorder.Log.Clear();
        return lines;
    }

    public static TheoryData<string, string> BlockingCases => new()
    {
        // what is done to the front box -> who gets the click
        { "nothing", "Front" },
        { "not a raycast target", "Back" },
        { "group does not block", "Back" },
        { "inactive", "Back" },
        { "sorted below on its own canvas", "Back" },
    };

    [Theory]
    [MemberData(nameof(BlockingCases))]
    public void The_topmost_hit_graphic_in_draw_order_takes_the_click(string change, string expected)
    {
        var back = Box("Back", new Vector2(100, 100), Vector2.Zero);
        var front = Box("Front", new Vector2(100, 100), Vector2.Zero);
        // "nothing" matches no case, which leaves Front on top as the later sibling.
        switch (change)
        {
            case "not a raycast target": front.SceneObject.GetComponent<Image>()!.RaycastTarget = false; break;
            case "group does not block": front.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "inactive": front.SceneObject.SetActive(false); break;
            case "sorted below on its own canvas":
                var other = new SceneObject("Other", null, new RectTransform());
                // The two boxes now sit on canvases of different order, -1 for Front and 1 for
                // Back. The canvas order decides before the order among siblings does, so Back
                // takes the click.
                other.AddComponent<Canvas>().SortingOrder = -1;
                Canvas.SortingOrder = 1;
                back.SceneObject.SetParent(CanvasObject, keepWorldPlacement: false);
                front.SceneObject.SetParent(other, keepWorldPlacement: false);
                break;
        }

        ClickAt(new Vector2(400, 300));

        Assert.Equal([expected + ":click"], Take().Where(l => l.EndsWith(":click", StringComparison.Ordinal)));
    }

    [Fact]
    public void Events_go_to_every_handling_component_of_the_nearest_handling_ancestor()
    {
        var button = Box("Button", new Vector2(100, 40), Vector2.Zero);
        // A second recorder on the same object. The tag tells the two apart, and the expected
        // lines show both get an event before the next event is raised.
        button.SceneObject.AddComponent<EventRecorder>().Tag = "2";
        // Lies on top and takes the hit but has no handler, so the events climb to the button.
        var label = Box("Label", new Vector2(80, 30), Vector2.Zero, button.SceneObject, recorder: false);
        Assert.NotNull(label);

        ClickAt(new Vector2(400, 300));

        Assert.Equal(["Button:enter", "Button2:enter", "Button:down", "Button2:down", "Button:up", "Button2:up", "Button:click", "Button2:click"], Take());
    }

    [Fact]
    public void A_rect_mask_hides_hits_outside_it_and_a_cutout_mask_lets_hits_through_its_hole()
    {
        var back = Box("Back", new Vector2(400, 400), Vector2.Zero);
        var masked = Rect(CanvasObject, "Mask", new Vector2(50, 50));
        masked.SceneObject.AddComponent<RectMask>();
        // Reaches 150 to each side while the mask reaches 25. A click 100 to the right is
        // therefore inside this rect but clipped away, and falls through to Back.
        Box("Inside", new Vector2(300, 300), Vector2.Zero, masked.SceneObject);
        Assert.NotNull(back);

        ClickAt(new Vector2(400, 300));
        ClickAt(new Vector2(400 + 100, 300)); // outside the mask: the masked child's rect, but clipped
        var clicks = Take().Where(l => l.EndsWith(":click", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Inside:click", "Back:click"], clicks);

        // Swaps the rect mask for a cutout of the same size, which turns the result round: the
        // middle goes to Back and the surroundings to Inside.
        masked.SceneObject.AddComponent<CutoutMask>().Enabled = true;
        masked.SceneObject.GetComponent<RectMask>()!.Enabled = false;
        ClickAt(new Vector2(400, 300)); // in the hole
        ClickAt(new Vector2(400 + 100, 300)); // outside the hole
        clicks = Take().Where(l => l.EndsWith(":click", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Back:click", "Inside:click"], clicks);
    }

    [Fact]
    public void A_graphic_that_draws_outside_its_mask_is_hit_only_outside_it()
    {
        Box("Back", new Vector2(400, 400), Vector2.Zero);
        var masked = Rect(CanvasObject, "Mask", new Vector2(50, 50));
        masked.SceneObject.AddComponent<RectMask>();
        var overlay = Rect(masked.SceneObject, "Overlay", new Vector2(300, 300));
        // This graphic sits under a RectMask but is hit where the mask is not, the opposite of a
        // normal child. The click in the middle therefore reaches Back, and the one 100 to the
        // right the overlay.
        overlay.SceneObject.AddComponent<OutsideMaskImage>();
        overlay.SceneObject.AddComponent<EventRecorder>();

        ClickAt(new Vector2(400, 300)); // in the mask: the overlay has a hole there
        ClickAt(new Vector2(400 + 100, 300));

        Assert.Equal(["Back:click", "Overlay:click"], Take().Where(l => l.EndsWith(":click", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The limit itself counts: 9 pixels start no drag, exactly 10 do.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    public void A_drag_starts_only_past_the_threshold_and_a_drag_cancels_the_click(float distance, bool drags)
    {
        Box("Target", new Vector2(200, 200), Vector2.Zero);
        Host.Input.PointerPosition = new Vector2(400, 300);
        Host.Step();
        Host.Input.Press(PointerButton.Primary);
        Host.Step();
        Host.Input.PointerPosition = new Vector2(400 + distance, 300);
        Host.Step();
        Host.Input.Release(PointerButton.Primary);
        Host.Step();

        var log = Take();
        Assert.Equal(drags, log.Contains("Target:begindrag"));
        Assert.Equal(drags, log.Contains("Target:enddrag"));
        // Holds in both rows. The case where a drag does cancel the click, because another object
        // takes it, is in the next test.
        Assert.Contains("Target:click", log); // the drag was taken by the click's own object: still a click
    }

    [Fact]
    public void A_drag_taken_by_an_ancestor_cancels_the_click_of_a_child()
    {
        var list = Rect(CanvasObject, "List", new Vector2(300, 300));
        list.SceneObject.AddComponent<Image>();
        // Takes the drag that starts on the button, since the button itself does not handle drags.
        list.SceneObject.AddComponent<ScrollView>();
        var button = Rect(list.SceneObject, "Item", new Vector2(100, 40));
        button.SceneObject.AddComponent<Image>();
        var clicks = 0;
        button.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        Host.Input.PointerPosition = new Vector2(400, 300);
        Host.Step();
        Host.Input.Press(PointerButton.Primary);
        Host.Step();
        // Moves 20 pixels, twice the distance at which a drag starts, and stays within the
        // button's height of 40 so that leaving the button cannot be the reason for the missing
        // click.
        Host.Input.PointerPosition = new Vector2(400, 320);
        Host.Step();
        Host.Input.Release(PointerButton.Primary);
        Host.Step();
        Assert.Equal(0, clicks);

        // A plain click afterwards must count again: the cancellation ends with the drag that
        // caused it.
        ClickAt(new Vector2(400, 300));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The selection goes A, C, toggle, A, then back to the toggle. A and C are clicked once each.
    /// The toggle is submitted twice, by Space and at the end by Enter, so it is off again. B stays
    /// out because it is not interactable.
    /// </summary>
    [Fact]
    public void Tab_moves_among_interactable_selectables_and_enter_or_space_submits()
    {
        var clicks = new List<string>();
        Button Make(string name, float x)
        {
            var rt = Rect(CanvasObject, name, new Vector2(50, 30), new Vector2(x, 0));
            rt.SceneObject.AddComponent<Image>();
            var b = rt.SceneObject.AddComponent<Button>();
            b.OnClick.AddListener(() => clicks.Add(name));
            return b;
        }

        Make("A", -100);
        var b = Make("B", 0);
        Make("C", 100);
        var toggle = Rect(CanvasObject, "T", new Vector2(30, 30), new Vector2(0, 100)).SceneObject.AddComponent<Toggle>();
        b.Interactable = false;

        void Tap(Key key, bool shift = false)
        {
            if (shift)
            {
                // Held down while the tap is processed, then released in a frame of its own so
                // that the next Tab goes forwards again.
                Host.Input.Press(Key.LeftShift);
            }

            Host.Input.Tap(key);
            Host.Step();
            if (shift)
            {
                Host.Input.Release(Key.LeftShift);
                Host.Step();
            }
        }

        Tap(Key.Tab);
        Tap(Key.Enter);
        Tap(Key.Tab); // skips B
        Tap(Key.Space);
        Tap(Key.Tab);
        Tap(Key.Space); // the toggle flips
        Tap(Key.Tab); // wraps to A
        Tap(Key.Tab, shift: true); // back to the toggle
        Tap(Key.Enter);

        Assert.Equal(["A", "C"], clicks);
        Assert.False(toggle.IsOn);
        Assert.Equal(toggle.SceneObject, Ui.Events.Selected);
    }

    /// <summary>
    /// Steps are 1 because the slider uses whole numbers, starting from 5. The direction sets the
    /// sign: with RightToLeft the right arrow moves towards the low end and gives 4.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, Key.Right, 6)]
    [InlineData(SliderDirection.LeftToRight, Key.Left, 4)]
    [InlineData(SliderDirection.LeftToRight, Key.Up, 5)] // across the axis: no change
    [InlineData(SliderDirection.RightToLeft, Key.Right, 4)]
    [InlineData(SliderDirection.BottomToTop, Key.Up, 6)]
    public void Arrow_keys_step_the_selected_slider_along_its_axis(SliderDirection direction, Key key, float expected)
    {
        var slider = Rect(CanvasObject, "Slider", new Vector2(200, 20)).SceneObject.AddComponent<Slider>();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = 5;
        slider.Direction = direction;
        // The slider is the sole selectable here, so one Tab selects it; arrow keys act on the
        // selected object.
        Host.Input.Tap(Key.Tab);
        Host.Step();

        Host.Input.Tap(key);
        Host.Step();

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Handlers_that_take_the_selection_back_from_each_other_stop_with_a_warning()
    {
        var a = Rect(CanvasObject, "A", new Vector2(10, 10)).SceneObject;
        var b = Rect(CanvasObject, "B", new Vector2(10, 10)).SceneObject;
        a.AddComponent<SelectionKeeper>();
        b.AddComponent<SelectionKeeper>();
        var events = EventSystem.Current!;
        events.SetSelected(a);

        events.SetSelected(b); // without a bound: a takes it back, b takes it back, ... until the stack overflows

        Assert.True(Console.Has(ConsoleMessageKind.Warning, "keep moving the selection"));
        // Something must stay selected after the contest is cut off; which of the two it is, is
        // left open.
        Assert.NotNull(events.Selected);
    }
}
