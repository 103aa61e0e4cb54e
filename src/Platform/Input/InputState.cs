using System.Numerics;

namespace Vantor.Corvale.Platform.Input;

/// <summary>Keyboard and pointer state of the current frame.</summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<PointerButton>().Length;

    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly bool[] keyPressed = new bool[KeyCount];
    private readonly bool[] keyReleased = new bool[KeyCount];
    private readonly bool[] buttonHeld = new bool[ButtonCount];
    private readonly bool[] buttonPressed = new bool[ButtonCount];
    private readonly bool[] buttonReleased = new bool[ButtonCount];

    public Vector2 PointerPosition { get; set; }

    /// <summary>Wheel movement during this frame.</summary>
    public Vector2 ScrollDelta { get; set; }

    public bool IsHeld(Key key) => keyHeld[(int)key];

    /// <summary>The key went down during this frame.</summary>
    public bool WasPressed(Key key) => keyPressed[(int)key];

    public bool WasReleased(Key key) => keyReleased[(int)key];

    public bool IsHeld(PointerButton button) => buttonHeld[(int)button];

    public bool WasPressed(PointerButton button) => buttonPressed[(int)button];

    public bool WasReleased(PointerButton button) => buttonReleased[(int)button];

    public void SetKey(Key key, bool held, bool pressed, bool released)
    {
        var i = (int)key;
        keyHeld[i] = held;
        keyPressed[i] |= pressed;
        keyReleased[i] |= released;
    }

    public void SetButton(PointerButton button, bool held, bool pressed, bool released)
    {
        var i = (int)button;
        buttonHeld[i] = held;
        buttonPressed[i] |= pressed;
        buttonReleased[i] |= released;
    }

    internal void BeginFrame()
    {
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        Array.Clear(buttonPressed);
        Array.Clear(buttonReleased);
        ScrollDelta = Vector2.Zero;
    }
}
