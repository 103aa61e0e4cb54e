/*
 * Checks the components that act on whatever lies inside a rectangle of the canvas: clicking
 * buttons, switching toggles on, locking selectables and fading graphics. The constructor builds
 * the region; each test then puts controls on the same canvas and adds the component under test to
 * the region's own object. Click and SetOn act once, within the call, while the lock and the fade
 * are set first and checked after Host.Step. Those two must also give values back, so their tests
 * compare each control's own flag or fade before and after.
 */
using System.Numerics;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.Tests.UI;

public sealed class RectRegionTests : CanvasTest
{
    private readonly RectTransform region;

    // A 200 x 200 region at the canvas centre: world x and y from -100 up to 100.
    public RectRegionTests() => region = Rect(CanvasObject, "Region", new Vector2(200, 200));

    /// <summary>
    /// Button and region are both placed on the canvas, so position is also the button's offset
    /// from the region's centre. A test that looks only at flags can leave the listener out.
    /// </summary>
    private Button ButtonAt(Vector2 size, Vector2 position, Action? onClick = null)
    {
        var button = Rect(CanvasObject, "Button", size, position).SceneObject.AddComponent<Button>();
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>
    /// Minimum edges count as inside, maximum edges as outside. A 50-unit button at -75 spans -100
    /// to -50 and is clicked; at 75 it spans 50 to 100 and is not. A button as large as the region
    /// fails for the same reason, as its upper corner lies at 100.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, bool> Placements => new()
    {
        { "well inside", new Vector2(50, 50), Vector2.Zero, true },
        { "exactly the region", new Vector2(200, 200), Vector2.Zero, false },
        { "on the minimum edges", new Vector2(50, 50), new Vector2(-75, -75), true },
        { "touching the maximum edges", new Vector2(50, 50), new Vector2(75, 75), false },
        { "half out", new Vector2(50, 50), new Vector2(100, 0), false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Click_reaches_the_buttons_whose_both_corners_lie_inside(string name, Vector2 size, Vector2 position, bool clicked)
    {
        var clicks = 0;
        ButtonAt(size, position, () => clicks++);
        var buttons = region.SceneObject.AddComponent<ButtonsInRect>();

        buttons.Click();

        Assert.True((clicks == 1) == clicked, name);
    }

    [Fact]
    public void Click_skips_buttons_that_are_not_interactable_or_disabled()
    {
        var clicks = 0;
        ButtonAt(new Vector2(20, 20), Vector2.Zero, () => clicks++).Interactable = false;
        ButtonAt(new Vector2(20, 20), Vector2.Zero, () => clicks++).Enabled = false;
        // This button adds 10 where the other two add 1, so a total of 10 shows which one was
        // clicked as well as how often.
        ButtonAt(new Vector2(20, 20), Vector2.Zero, () => clicks += 10);

        region.SceneObject.AddComponent<ButtonsInRect>().Click();

        Assert.Equal(10, clicks);
    }

    public static TheoryData<string, bool> ToggleStates => new()
    {
        { "off", true },
        { "on", false },
        { "inactive", false },
        { "not interactable", false },
    };

    [Theory]
    [MemberData(nameof(ToggleStates))]
    public void SetOn_switches_on_only_the_active_interactable_toggles_that_are_off(string state, bool changes)
    {
        var toggle = Rect(CanvasObject, "Toggle", new Vector2(20, 20)).SceneObject.AddComponent<Toggle>();
        toggle.IsOn = state == "on";
        toggle.Interactable = state != "not interactable";
        toggle.SceneObject.SetActive(state != "inactive");
        var changed = 0;
        // The listener is added after the toggle's state is set up, so the count holds only what
        // SetOn changes.
        toggle.OnValueChanged.AddListener(_ => changed++);

        region.SceneObject.AddComponent<TogglesInRect>().SetOn();

        Assert.Equal(changes ? 1 : 0, changed);
        // The first two rows end on, one by the call and one because it already was; the inactive
        // and the locked toggle started off and must still be off.
        Assert.Equal(state is "off" or "on", toggle.IsOn);
    }

    [Fact]
    public void A_region_of_zero_width_clicks_nothing_and_gives_back_what_it_forced()
    {
        var clicks = 0;
        var button = ButtonAt(new Vector2(20, 20), Vector2.Zero, () => clicks++);
        var toggle = Rect(CanvasObject, "Toggle", new Vector2(20, 20)).SceneObject.AddComponent<Toggle>();
        var locker = region.SceneObject.AddComponent<SelectablesInRect>();
        locker.SetInteractable(false);
        Host.Step();
        Assert.False(button.Interactable);

        // With no width, no x can be at or above the minimum and below the maximum, so nothing is
        // inside. The frame that follows must release the lock before Click and SetOn are tried;
        // otherwise a locked button could explain the missing click.
        region.SizeDelta = new Vector2(0, 200);
        Host.Step();
        region.SceneObject.AddComponent<ButtonsInRect>().Click();
        region.SceneObject.AddComponent<TogglesInRect>().SetOn();

        Assert.True(button.Interactable);
        Assert.True(toggle.Interactable);
        Assert.Equal(0, clicks);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void A_locked_button_cannot_be_clicked_and_disabling_the_lock_gives_each_its_own_flag()
    {
        var clicks = 0;
        var open = ButtonAt(new Vector2(20, 20), Vector2.Zero, () => clicks++);
        var closed = ButtonAt(new Vector2(20, 20), new Vector2(40, 0));
        closed.Interactable = false;
        var locker = region.SceneObject.AddComponent<SelectablesInRect>();
        locker.SetInteractable(false);
        Host.Step();

        region.SceneObject.AddComponent<ButtonsInRect>().Click();
        Assert.Equal(0, clicks);

        // Release happens within this assignment, with no frame in between. The second button was
        // closed before the lock and stays closed, so the lock has to put back a remembered value
        // and not simply true.
        locker.Enabled = false;
        Assert.True(open.Interactable);
        Assert.False(closed.Interactable);
    }

    [Fact]
    public void A_selectable_disabled_while_locked_gets_its_own_flag_back_and_is_locked_again_when_enabled()
    {
        var button = ButtonAt(new Vector2(20, 20), Vector2.Zero);
        var locker = region.SceneObject.AddComponent<SelectablesInRect>();
        locker.SetInteractable(false);
        Host.Step();

        // The button is still inside the region, but being disabled is enough to take it out of
        // the lock at the next frame. Enabling it makes the lock take hold again, one frame later.
        button.Enabled = false;
        Host.Step();
        Assert.True(button.Interactable);

        button.Enabled = true;
        Host.Step();
        Assert.False(button.Interactable);

        locker.Enabled = false;
        Assert.True(button.Interactable);
    }

    [Fact]
    public void A_faded_graphic_that_moves_out_gets_its_own_fade_back_in_the_same_frame_and_its_colour_is_never_touched()
    {
        var image = Rect(CanvasObject, "Image", new Vector2(20, 20)).SceneObject.AddComponent<Image>();
        // Three different alphas keep the sources apart: 0.5 in the colour, 0.8 as the image's own
        // fade and 0.2 forced by the region. The cross-fade lasts 0 seconds, so 0.8 is in place
        // before the fader first sees the image.
        image.Color = new Color(1, 1, 1, 0.5f);
        image.CrossFadeAlpha(0.8f, 0f, true);
        var fader = region.SceneObject.AddComponent<GraphicsInRect>();
        fader.SetAlpha(0.2f);
        Host.Step();
        Assert.Equal(0.2f, image.FadeAlpha);

        // At x = 300 the 20-unit image spans 290 to 310, past the region's edge at 100. One frame
        // has to be enough to restore 0.8.
        image.RectTransform.AnchoredPosition = new Vector2(300, 0);
        Host.Step();

        Assert.Equal(0.8f, image.FadeAlpha);
        Assert.Equal(0.5f, image.Color.A);
    }

    [Fact]
    public void A_graphic_disabled_while_faded_is_given_back_its_fade_and_a_destroyed_one_is_forgotten()
    {
        var kept = Rect(CanvasObject, "Kept", new Vector2(20, 20)).SceneObject.AddComponent<Image>();
        var gone = Rect(CanvasObject, "Gone", new Vector2(20, 20)).SceneObject.AddComponent<Image>();
        var fader = region.SceneObject.AddComponent<GraphicsInRect>();
        fader.SetAlpha(0f);
        Host.Step();

        kept.Enabled = false;
        gone.SceneObject.Destroy();
        Host.Run(2);

        Assert.Equal(1f, kept.FadeAlpha);
        // Disabling the fader gives back whatever it still holds, which would reach the destroyed
        // image if that were still remembered. The exception check therefore comes after this
        // step.
        fader.Enabled = false;
        Assert.Empty(Console.Of(ConsoleMessageKind.Exception));
    }

    [Fact]
    public void Turning_the_fade_off_stops_changes_but_keeps_them_until_the_component_is_disabled()
    {
        var image = Rect(CanvasObject, "Image", new Vector2(20, 20)).SceneObject.AddComponent<Image>();
        var fader = region.SceneObject.AddComponent<GraphicsInRect>();
        fader.SetAlpha(0.3f);
        Host.Step();

        // NaN switches the fade off. The image then leaves the region but keeps 0.3, because in
        // this state nothing is changed or given back; disabling the fader is what returns it to
        // 1.
        fader.SetAlpha(float.NaN);
        image.RectTransform.AnchoredPosition = new Vector2(300, 0);
        Host.Step();
        Assert.Equal(0.3f, image.FadeAlpha);

        fader.Enabled = false;
        Assert.Equal(1f, image.FadeAlpha);
    }
}
