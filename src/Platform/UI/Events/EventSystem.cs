using System.Numerics;
using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.UI.Events;

/// <summary>
/// Turns the frame's input into UI events, once per frame. Pointer: enter and exit along the hovered chain;
/// down, click and drag go to the nearest object (hit or ancestor) that handles them, to every handling
/// component there. A drag starts once the pointer moved the drag threshold from the press; a drag taken by
/// another object than the click's cancels the click. Keyboard: Tab (Shift+Tab back) moves the selection
/// among interactable selectables in their list order, Enter or Space submits to the selected object, and the
/// arrow keys send move events to it (a slider steps its value).
/// Main thread only.
/// </summary>
public sealed class EventSystem
{
    private const int MaxSelectionDepth = 16;
    private readonly PointerEventData pointer = new();
    private readonly BaseEventData baseData = new();
    private readonly AxisEventData axisData = new();
    private SceneObject? clickTarget;
    private Vector2 lastPosition;
    private bool hasLastPosition;
    private int selectionDepth;

    public static EventSystem? Current { get; internal set; }

    /// <summary>Pixels (screen) the pointer must move from the press before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    public SceneObject? Selected { get; private set; }

    /// <summary>The object under the pointer's topmost graphic, as of the last processed frame.</summary>
    public SceneObject? Hovered => pointer.Hovered;

    public PointerEventData Pointer => pointer;

    public void SetSelected(SceneObject? o)
    {
        if (o == Selected)
        {
            return;
        }

        // handlers that take the selection back from each other would recurse until the stack overflows
        if (selectionDepth >= MaxSelectionDepth)
        {
            EngineConsole.LogWarning("Select and deselect handlers keep moving the selection; " + (o?.Name ?? "nothing") + " is not selected");
            return;
        }

        var old = Selected;
        Selected = o;
        baseData.SelectedObject = o;
        baseData.Used = false;
        selectionDepth++;
        try
        {
            EventDispatch.Send(old, EventKind.Deselect, baseData);
            EventDispatch.Send(o, EventKind.Select, baseData);
        }
        finally
        {
            selectionDepth--;
        }
    }

    /// <summary>Handles one frame of input.</summary>
    public void Process(InputState input)
    {
        ProcessPointer(input);
        ProcessKeyboard(input);
    }

    private void ProcessPointer(InputState input)
    {
        var world = CanvasSpace.ScreenToWorld(input.PointerPosition);
        pointer.Delta = hasLastPosition ? world - lastPosition : Vector2.Zero;
        lastPosition = world;
        hasLastPosition = true;
        pointer.Position = world;
        pointer.Button = PointerButton.Primary;
        pointer.SelectedObject = Selected;
        pointer.Used = false;
        var hit = GraphicRaycaster.RaycastTop(world)?.SceneObject;
        UpdateHover(hit);

        if (input.WasPressed(PointerButton.Primary))
        {
            Press(hit, world);
        }

        if (pointer.PointerDrag is { } dragTarget && input.IsHeld(PointerButton.Primary) && !input.WasReleased(PointerButton.Primary))
        {
            if (!pointer.Dragging && Vector2.Distance(pointer.PressPosition, world) >= DragThreshold)
            {
                pointer.Dragging = true;
                EventDispatch.Send(dragTarget, EventKind.BeginDrag, pointer);
                if (clickTarget != dragTarget)
                {
                    pointer.EligibleForClick = false;
                }
            }

            if (pointer.Dragging && pointer.Delta != Vector2.Zero)
            {
                EventDispatch.Send(dragTarget, EventKind.Drag, pointer);
            }
        }

        if (input.WasReleased(PointerButton.Primary))
        {
            Release(hit);
        }

        var scroll = input.ScrollDelta;
        if (scroll != Vector2.Zero)
        {
            pointer.ScrollDelta = scroll;
            EventDispatch.Send(EventDispatch.FindHandler(hit, EventKind.Scroll), EventKind.Scroll, pointer);
            pointer.ScrollDelta = Vector2.Zero;
        }
    }

    private void Press(SceneObject? hit, Vector2 world)
    {
        pointer.PressPosition = world;
        pointer.EligibleForClick = true;
        pointer.Dragging = false;
        var press = EventDispatch.FindHandler(hit, EventKind.PointerDown);
        clickTarget = EventDispatch.FindHandler(hit, EventKind.PointerClick);
        pointer.PointerPress = press ?? clickTarget;
        pointer.PointerDrag = EventDispatch.FindHandler(hit, EventKind.Drag);
        if (FindSelectable(hit) is null)
        {
            SetSelected(null);
        }

        EventDispatch.Send(press, EventKind.PointerDown, pointer);
        EventDispatch.Send(pointer.PointerDrag, EventKind.InitializePotentialDrag, pointer);
    }

    private void Release(SceneObject? hit)
    {
        EventDispatch.Send(pointer.PointerPress, EventKind.PointerUp, pointer);
        if (pointer.EligibleForClick && clickTarget is not null && EventDispatch.FindHandler(hit, EventKind.PointerClick) == clickTarget)
        {
            EventDispatch.Send(clickTarget, EventKind.PointerClick, pointer);
        }

        if (pointer.Dragging)
        {
            EventDispatch.Send(pointer.PointerDrag, EventKind.EndDrag, pointer);
        }

        pointer.Dragging = false;
        pointer.EligibleForClick = false;
        pointer.PointerPress = null;
        pointer.PointerDrag = null;
        clickTarget = null;
    }

    /// <summary>Exit to the old chain's objects that are not above the new hit, then enter to the new chain's objects that were not above the old one.</summary>
    private void UpdateHover(SceneObject? hit)
    {
        var old = pointer.Hovered;
        if (old == hit)
        {
            return;
        }

        pointer.Hovered = hit;
        for (var o = old; o is not null; o = o.Parent)
        {
            if (hit is null || !IsSelfOrAncestor(o, hit))
            {
                EventDispatch.Send(o, EventKind.PointerExit, pointer);
            }
        }

        for (var o = hit; o is not null; o = o.Parent)
        {
            if (old is null || !IsSelfOrAncestor(o, old))
            {
                EventDispatch.Send(o, EventKind.PointerEnter, pointer);
            }
        }
    }

    private void ProcessKeyboard(InputState input)
    {
        if (input.WasPressed(Key.Tab))
        {
            var back = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
            MoveSelection(back ? -1 : 1);
        }

        if (Selected is { } moving)
        {
            Move(input, Key.Left, MoveDirection.Left, moving);
            Move(input, Key.Right, MoveDirection.Right, moving);
            Move(input, Key.Up, MoveDirection.Up, moving);
            Move(input, Key.Down, MoveDirection.Down, moving);
        }

        if ((input.WasPressed(Key.Enter) || input.WasPressed(Key.Space)) && Selected is { } selected)
        {
            if (FindSelectable(selected) is { } s && !s.IsInteractable())
            {
                return;
            }

            baseData.SelectedObject = selected;
            baseData.Used = false;
            EventDispatch.Send(selected, EventKind.Submit, baseData);
        }
    }

    private void Move(InputState input, Key key, MoveDirection direction, SceneObject selected)
    {
        if (!input.WasPressed(key) || (FindSelectable(selected) is { } s && !s.IsInteractable()))
        {
            return;
        }

        axisData.SelectedObject = selected;
        axisData.Used = false;
        axisData.MoveDir = direction;
        EventDispatch.Send(selected, EventKind.Move, axisData);
    }

    private void MoveSelection(int step)
    {
        var all = Selectable.AllActive;
        if (all.Count == 0)
        {
            return;
        }

        var current = -1;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].SceneObject == Selected)
            {
                current = i;
                break;
            }
        }

        if (current < 0 && step < 0)
        {
            current = 0;
        }

        for (var n = 1; n <= all.Count; n++)
        {
            var i = (((current + (step * n)) % all.Count) + all.Count) % all.Count;
            if (all[i].IsInteractable())
            {
                SetSelected(all[i].SceneObject);
                return;
            }
        }
    }

    private static Selectable? FindSelectable(SceneObject? o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Selectable>() is { IsActiveAndEnabled: true } s)
            {
                return s;
            }
        }

        return null;
    }

    private static bool IsSelfOrAncestor(SceneObject candidate, SceneObject of)
    {
        for (var p = of; p is not null; p = p.Parent)
        {
            if (p == candidate)
            {
                return true;
            }
        }

        return false;
    }
}
