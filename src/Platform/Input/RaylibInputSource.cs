using Raylib_cs;

namespace Vantor.Corvale.Platform.Input;

/// <summary>Keyboard and mouse from the Raylib window. Main thread only, like every Raylib call.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    public void Poll(InputState state)
    {
        foreach (var key in Keys)
        {
            var native = Map(key);
            state.SetKey(key, Raylib.IsKeyDown(native), Raylib.IsKeyPressed(native), Raylib.IsKeyReleased(native));
        }

        Button(state, PointerButton.Primary, MouseButton.Left);
        Button(state, PointerButton.Secondary, MouseButton.Right);
        Button(state, PointerButton.Middle, MouseButton.Middle);
        state.PointerPosition = Raylib.GetMousePosition();
        state.ScrollDelta = Raylib.GetMouseWheelMoveV();
    }

    private static void Button(InputState state, PointerButton button, MouseButton native) =>
        state.SetButton(button, Raylib.IsMouseButtonDown(native), Raylib.IsMouseButtonPressed(native), Raylib.IsMouseButtonReleased(native));

    private static KeyboardKey Map(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Tab => KeyboardKey.Tab,
        Key.Space => KeyboardKey.Space,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Delete => KeyboardKey.Delete,
        Key.Insert => KeyboardKey.Insert,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        Key.PageUp => KeyboardKey.PageUp,
        Key.PageDown => KeyboardKey.PageDown,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        _ => KeyboardKey.Null,
    };
}
