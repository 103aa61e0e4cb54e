/*
 * Checks how simulated key and pointer input is turned into per-frame state. Tests queue input on
 * Host.Input between frames, and Host.Step makes it visible through EngineInput. Pressed, released
 * and scroll values last for one frame, while held state lasts until the release.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Input;

public sealed class InputTests : EngineTest
{
    [Fact]
    public void A_press_shows_in_its_frame_only_while_the_key_stays_held()
    {
        var seen = new List<string>();
        var watcher = new SceneObject("Watcher").AddComponent<Ticker>();
        watcher.React = (_, hook) =>
        {
            if (hook == "update")
            {
                // Read during update, which is where game code would see it; the three flags are
                // pressed, held and released.
                seen.Add($"{EngineInput.WasPressed(Key.Escape)}/{EngineInput.IsHeld(Key.Escape)}/{EngineInput.WasReleased(Key.Escape)}");
            }
        };

        Host.Input.Press(Key.Escape);
        Host.Step();
        Host.Step();
        Host.Input.Release(Key.Escape);
        Host.Step();
        // Press and release both fall between two frames. The next frame reports both edges
        // although the key is no longer held, giving True/False/True.
        Host.Input.Tap(Key.Escape);
        Host.Step();

        Assert.Equal(["True/True/False", "False/True/False", "False/False/True", "True/False/True"], seen);
    }

    [Fact]
    public void Pointer_position_buttons_and_scroll_are_reported_per_frame()
    {
        Host.Input.PointerPosition = new Vector2(10, 20);
        Host.Input.Press(PointerButton.Primary);
        Host.Input.Scroll(new Vector2(0, 1));
        Host.Step();

        Assert.Equal(new Vector2(10, 20), EngineInput.PointerPosition);
        Assert.True(EngineInput.WasPressed(PointerButton.Primary));
        Assert.Equal(new Vector2(0, 1), EngineInput.ScrollDelta);

        // A second frame without new input clears the press and the scroll but keeps the button
        // held.
        Host.Step();
        Assert.False(EngineInput.WasPressed(PointerButton.Primary));
        Assert.True(EngineInput.IsHeld(PointerButton.Primary));
        Assert.Equal(Vector2.Zero, EngineInput.ScrollDelta);
    }
}
