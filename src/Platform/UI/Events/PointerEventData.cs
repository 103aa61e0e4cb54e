using System.Numerics;
using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.UI.Events;

/// <summary>
/// The pointer's state for an event. Positions are in canvas world space: pixels from the bottom-left of the
/// screen, y up.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public PointerButton Button { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The topmost graphic's object under the pointer, or null.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object that took the press (pointer down), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that takes drag events for the current press, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once the press can no longer become a click (another object took a drag).</summary>
    public bool EligibleForClick { get; internal set; }
}
