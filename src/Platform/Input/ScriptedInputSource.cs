using System.Numerics;

namespace Vantor.Corvale.Platform.Input;

/// <summary>Input for tests and tools: what is set here shows at the next frame's poll.</summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly HashSet<Key> held = [];
    private readonly List<(Key Key, bool Down)> keyEvents = [];
    private readonly HashSet<PointerButton> buttons = [];
    private readonly List<(PointerButton Button, bool Down)> buttonEvents = [];
    private Vector2 scroll;

    public Vector2 PointerPosition { get; set; }

    public void Press(Key key) => keyEvents.Add((key, true));

    public void Release(Key key) => keyEvents.Add((key, false));

    /// <summary>Down and up again within one frame.</summary>
    public void Tap(Key key)
    {
        Press(key);
        Release(key);
    }

    public void Press(PointerButton button) => buttonEvents.Add((button, true));

    public void Release(PointerButton button) => buttonEvents.Add((button, false));

    public void Scroll(Vector2 delta) => scroll += delta;

    public void Poll(InputState state)
    {
        foreach (var (key, down) in keyEvents)
        {
            var changed = down ? held.Add(key) : held.Remove(key);
            state.SetKey(key, down, changed && down, changed && !down);
        }

        foreach (var (button, down) in buttonEvents)
        {
            var changed = down ? buttons.Add(button) : buttons.Remove(button);
            state.SetButton(button, down, changed && down, changed && !down);
        }

        keyEvents.Clear();
        buttonEvents.Clear();
        state.PointerPosition = PointerPosition;
        state.ScrollDelta = scroll;
        scroll = Vector2.Zero;
    }
}
