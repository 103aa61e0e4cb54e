/*
 * Checks the values, events and drawing of toggles, sliders, images, nested canvases and the
 * canvas scaler. Widgets are built under the canvas from CanvasTest, and the Toggles helper adds a
 * group with an event log. Value changes are checked straight after the assignment, while fading,
 * drawing and scaling need host steps first. Two tests set up listeners that keep undoing a
 * change, and expect a console warning instead of endless recursion.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Tests.UI;

public sealed class WidgetTests : CanvasTest
{
    /// <summary>
    /// Builds one toggle per entry of on, named T0, T1 and so on. The log collects entries such as
    /// "T1=True" in the order the events are raised.
    /// </summary>
    private (ToggleGroup Group, Toggle[] Toggles, List<string> Log) Toggles(bool allowSwitchOff, params bool[] on)
    {
        var groupObject = Rect(CanvasObject, "Group", new Vector2(300, 50)).SceneObject;
        var group = groupObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var log = new List<string>();
        var toggles = new Toggle[on.Length];
        for (var i = 0; i < on.Length; i++)
        {
            var t = Rect(groupObject, "T" + i, new Vector2(40, 40)).SceneObject.AddComponent<Toggle>();
            // The starting state is set silently and before the toggle joins the group; the
            // listener is added last, so neither step is logged for this toggle.
            t.SetIsOnWithoutNotify(on[i]);
            t.Group = group;
            // A for loop has one i for all its rounds, so a listener using i directly would later
            // see its final value. The local copy keeps each name apart.
            var name = "T" + i;
            t.OnValueChanged.AddListener(v => log.Add(name + "=" + v));
            toggles[i] = t;
        }

        return (group, toggles, log);
    }

    /// <summary>
    /// Writes one digit per toggle in list order, so "010" means that only the second is on.
    /// </summary>
    private static string States(Toggle[] toggles) => string.Concat(toggles.Select(t => t.IsOn ? "1" : "0"));

    [Fact]
    public void Setting_is_on_raises_value_changed_at_once_and_only_on_a_change()
    {
        var (_, toggles, log) = Toggles(true, false);
        var t = toggles[0];

        // No host step follows, so the event must be raised inside the setter.
        t.IsOn = true;
        Assert.Equal(["T0=True"], log);
        t.IsOn = true;
        // The silent setter does change the state, as the last check shows, but adds nothing to
        // the log.
        t.SetIsOnWithoutNotify(false);
        Assert.Equal(["T0=True"], log);
        Assert.False(t.IsOn);
    }

    [Fact]
    public void Toggles_whose_listeners_turn_each_other_back_on_stop_with_a_warning()
    {
        var (_, toggles, _) = Toggles(false, true, false);
        foreach (var t in toggles)
        {
            t.OnValueChanged.AddListener(on =>
            {
                if (!on)
                {
                    t.IsOn = true; // fights the group: without a bound this recursed until the stack overflowed
                }
            });
        }

        // Turning T1 on makes the group turn T0 off; T0's listener turns it on again, which turns
        // T1 off, and so on. Where this stops is left open, so the test asks only for the warning
        // and for at least one toggle still on.
        toggles[1].IsOn = true;

        Assert.Contains(Console.Of(ConsoleMessageKind.Warning), m => m.Contains("keep changing values", StringComparison.Ordinal));
        Assert.True(toggles[0].IsOn || toggles[1].IsOn);
    }

    public static TheoryData<bool, bool[], int, string, string> GroupCases => new()
    {
        // switch-off allowed, initial states, toggle to turn on (-1: EnsureValidState) -> states, events
        { false, [false, false, false], 1, "010", "T1=True" },
        { false, [true, false, false], 2, "001", "T0=False T2=True" },
        { false, [false, false, false], -1, "100", "T0=True" },
        { true, [false, false, false], -1, "000", "" },
        { false, [false, true, false], -1, "010", "" }, // already valid: nothing changes
    };

    [Theory]
    [MemberData(nameof(GroupCases))]
    public void A_toggle_group_keeps_at_most_one_on_and_ensures_a_valid_state(bool allowSwitchOff, bool[] initial, int turnOn, string states, string events)
    {
        var (group, toggles, log) = Toggles(allowSwitchOff, initial);
        // Drops whatever building the group may have logged, so only the action below is compared.
        log.Clear();

        if (turnOn >= 0)
        {
            toggles[turnOn].IsOn = true;
        }
        else
        {
            group.EnsureValidState();
        }

        Assert.Equal(states, States(toggles));
        // The order counts too: in the second case the old toggle's "T0=False" has to come before
        // "T2=True".
        Assert.Equal(events, string.Join(" ", log));
    }

    [Theory]
    [InlineData(false, "010")] // the last one on cannot be clicked off
    [InlineData(true, "000")]
    public void A_click_flips_a_toggle_unless_the_group_forbids_switching_the_last_one_off(bool allowSwitchOff, string after)
    {
        var (_, toggles, _) = Toggles(allowSwitchOff, false, true, false);

        // Calls the click handler directly, so neither the pointer position nor a host step plays
        // a part.
        toggles[1].OnPointerClick(Ui.Events.Pointer);

        Assert.Equal(after, States(toggles));
    }

    public static TheoryData<float, float, bool, float, float> SliderCases => new()
    {
        // min, max, whole numbers, set -> value
        { 0, 10, false, 4.25f, 4.25f },
        { 0, 10, false, -3, 0 },
        { 0, 10, false, 12, 10 },
        { 0, 10, true, 4.6f, 5 },
        { 0, 10, true, 11.7f, 10 },
        { 5, 5, false, 7, 5 },
        { 0, 10, false, float.NaN, 0 },
        { 10, 0, false, 12, 10 }, // reversed range still clamps
    };

    [Fact]
    public void A_slider_whose_listener_mirrors_its_value_stops_with_a_warning()
    {
        var slider = Rect(CanvasObject, "Slider", new Vector2(200, 20)).SceneObject.AddComponent<Slider>();
        slider.OnValueChanged.AddListener(v => slider.Value = 1f - v); // 0.3, 0.7, 0.3, ...: recursed until the stack overflowed

        slider.Value = 0.3f;

        Assert.Contains(Console.Of(ConsoleMessageKind.Warning), m => m.Contains("keep changing values", StringComparison.Ordinal));
        // Either value of the pair may be the last one, and repeated subtraction adds rounding,
        // hence the slightly wider range.
        Assert.InRange(slider.Value, 0.29f, 0.71f);
    }

    [Theory]
    [MemberData(nameof(SliderCases))]
    public void A_slider_clamps_and_rounds_every_value(float min, float max, bool whole, float set, float expected)
    {
        var slider = Rect(CanvasObject, "Slider", new Vector2(200, 20)).SceneObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        var events = new List<float>();
        // Added after the range is set, so events caused by changing the limits are not counted.
        slider.OnValueChanged.AddListener(events.Add);

        slider.Value = set;
        // The second assignment repeats the first and must stay silent. There may be no event at
        // all when the clamped result equals the value the slider already had.
        slider.Value = set;

        // The limit also holds after rounding: with whole numbers 11.7 would round to 12, but the
        // result is 10.
        Assert.Equal(expected, slider.Value);
        Assert.True(events.Count <= 1);
        Assert.All(events, v => Assert.Equal(expected, v));
    }

    [Fact]
    public void A_slider_moves_its_fill_and_handle_anchors()
    {
        var area = Rect(CanvasObject, "Slider", new Vector2(200, 20));
        var fill = Rect(area.SceneObject, "Fill", Vector2.Zero);
        var handle = Rect(area.SceneObject, "Handle", new Vector2(10, 0));
        var slider = area.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;

        slider.Value = 0.25f;

        // The fill has no size of its own, so its width comes from its anchors: a quarter of 200
        // is 50. The handle's centre sits at that same distance from the left edge.
        Assert.Equal(50, fill.Rect.Width, 3);
        Assert.Equal(area.WorldRect().X + 50, handle.WorldRect().Center.X, 3);
    }

    [Fact]
    public void Cross_fade_reaches_its_target_over_the_duration()
    {
        var image = Rect(CanvasObject, "Image", new Vector2(10, 10)).SceneObject.AddComponent<Image>();

        image.CrossFadeAlpha(0f, 0.5f, ignoreTimeScale: false);
        // Fifteen frames are half of the 0.5 second fade. The range checked below leaves room for
        // a frame more or less.
        Host.Run(15); // a quarter second
        var halfway = image.FadeAlpha;
        Host.Run(30);

        Assert.InRange(halfway, 0.4f, 0.6f);
        Assert.Equal(0f, image.FadeAlpha);
        // A duration of zero takes effect at once, without a host step.
        image.CrossFadeAlpha(1f, 0f, true);
        Assert.Equal(1f, image.FadeAlpha);
    }

    [Fact]
    public void Graphics_register_with_their_nearest_canvas_only()
    {
        var nested = Rect(CanvasObject, "Nested", new Vector2(100, 100));
        // This canvas sits between B and the outer one, so B belongs to it, while its root is
        // still the outer canvas.
        var inner = nested.SceneObject.AddComponent<Canvas>();
        var outerImage = Rect(CanvasObject, "A", new Vector2(10, 10)).SceneObject.AddComponent<Image>();
        var innerImage = Rect(nested.SceneObject, "B", new Vector2(10, 10)).SceneObject.AddComponent<Image>();

        Assert.Equal([outerImage], Canvas.Graphics);
        Assert.Equal([innerImage], inner.Graphics);
        Assert.Same(Canvas, inner.RootCanvas);
        Assert.False(inner.IsRootCanvas);

        // Deactivating the object must take its image off the canvas's list, not merely hide it.
        innerImage.SceneObject.SetActive(false);
        Assert.Empty(inner.Graphics);
    }

    [Fact]
    public void A_graphic_without_a_rect_transform_is_reported_and_skipped_and_the_rest_still_draws()
    {
        // Created without a RectTransform, unlike the other objects here, so its image has no rect
        // to draw in.
        new SceneObject("Plain", CanvasObject).AddComponent<Image>();
        Rect(CanvasObject, "Fine", new Vector2(10, 10)).SceneObject.AddComponent<Image>();

        Host.Step();

        Assert.Contains(Console.Of(ConsoleMessageKind.Warning), m => m.Contains("Plain: Image needs a rect transform", StringComparison.Ordinal));
        // The single quad comes from "Fine", which shows that the bad image did not stop the rest.
        Assert.Equal(1, Renderer.QuadCount);
        Assert.DoesNotContain(Console.Messages, m => m.Kind == ConsoleMessageKind.Exception);
    }

    [Fact]
    public void The_scaler_blends_width_and_height_ratios()
    {
        Assert.Equal(2f, CanvasScaler.ScaleFor(new Vector2(1600, 1200), new Vector2(800, 600), 0.5f), 4);
        // Here the width ratio is 800 / 800 = 1 and the height ratio 1200 / 600 = 2. A blend of 0
        // takes the width and 1 the height; 0.5 gives the geometric mean, the square root of 1 x 2
        // or about 1.414, not the average of 1.5.
        Assert.Equal(1f, CanvasScaler.ScaleFor(new Vector2(800, 1200), new Vector2(800, 600), 0f), 4);
        Assert.Equal(2f, CanvasScaler.ScaleFor(new Vector2(800, 1200), new Vector2(800, 600), 1f), 4);
        Assert.Equal(MathF.Sqrt(2f), CanvasScaler.ScaleFor(new Vector2(800, 1200), new Vector2(800, 600), 0.5f), 4);

        var scaler = CanvasObject.AddComponent<CanvasScaler>();
        // The screen is twice this size on both axes, so the scale is 2 whatever the blend, and
        // the canvas then measures 400 x 300 units.
        scaler.ReferenceResolution = new Vector2(400, 300);
        Host.Step();
        Assert.Equal(2f, Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(400, 300), ((RectTransform)CanvasObject.Transform).Rect.Size);
    }
}
