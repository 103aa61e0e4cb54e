using System.Numerics;

namespace Vantor.Corvale.Platform.Input;

/// <summary>The running engine's input for this frame. Main thread only.</summary>
public static class EngineInput
{
    public static InputState State { get; internal set; } = new();

    public static bool IsHeld(Key key) => State.IsHeld(key);

    public static bool WasPressed(Key key) => State.WasPressed(key);

    public static bool WasReleased(Key key) => State.WasReleased(key);

    public static bool IsHeld(PointerButton button) => State.IsHeld(button);

    public static bool WasPressed(PointerButton button) => State.WasPressed(button);

    public static bool WasReleased(PointerButton button) => State.WasReleased(button);

    public static Vector2 PointerPosition => State.PointerPosition;

    public static Vector2 ScrollDelta => State.ScrollDelta;
}
