/*
 * Maps each event kind to a handler interface and calls the enabled components that implement it.
 * For presses, clicks, drags and scrolls, EventSystem uses FindHandler to climb from the hit
 * object to the nearest one with a handler, then gives that object to Send, which reaches each
 * matching component through Call. Handles and Call must agree on which interface belongs to a
 * kind, since Call casts without testing. Nothing is stored here; the caller owns the event data.
 */
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.UI.Events;

/// <summary>Delivers an event to every enabled component of an object that handles it; a failing handler does not stop the others.</summary>
internal static class EventDispatch
{
    /// <summary>
    /// The fallback arm serves Deselect, so a new kind without its own arm would be matched against
    /// IDeselectHandler.
    /// </summary>
    public static bool Handles(Component c, EventKind kind) => kind switch
    {
        EventKind.PointerEnter => c is IPointerEnterHandler,
        EventKind.PointerExit => c is IPointerExitHandler,
        EventKind.PointerDown => c is IPointerDownHandler,
        EventKind.PointerUp => c is IPointerUpHandler,
        EventKind.PointerClick => c is IPointerClickHandler,
        EventKind.InitializePotentialDrag => c is IInitializePotentialDragHandler,
        EventKind.BeginDrag => c is IBeginDragHandler,
        EventKind.Drag => c is IDragHandler,
        EventKind.EndDrag => c is IEndDragHandler,
        EventKind.Scroll => c is IScrollHandler,
        EventKind.Submit => c is ISubmitHandler,
        EventKind.Select => c is ISelectHandler,
        EventKind.Move => c is IMoveHandler,
        _ => c is IDeselectHandler,
    };

    public static bool HasHandler(SceneObject o, EventKind kind)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].IsActiveAndEnabled && Handles(components[i], kind))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The object itself or its nearest ancestor with a handler of <paramref name="kind"/>.</summary>
    public static SceneObject? FindHandler(SceneObject? o, EventKind kind)
    {
        // A null start skips the loop and gives null, which Send accepts, so callers can chain the
        // two without a check.
        for (var p = o; p is not null; p = p.Parent)
        {
            if (HasHandler(p, kind))
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>
    /// Returns true once a handler was called, even if it threw; false for a null or destroyed
    /// object or when no enabled component handles the kind.
    /// </summary>
    public static bool Send(SceneObject? o, EventKind kind, BaseEventData data)
    {
        if (o is null || o.IsDestroyed)
        {
            return false;
        }

        var sent = false;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled || !Handles(c, kind))
            {
                continue;
            }

            sent = true;
            try
            {
                Call(c, kind, data);
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e, c);
            }

            // Checked after each call because a handler may destroy the object or remove
            // components: with i at 2 and 1 component left in the list, 1 <= 2 ends the loop.
            if (o.IsDestroyed || components.Count <= i)
            {
                break; // a handler tore the object down
            }
        }

        return sent;
    }

    private static void Call(Component c, EventKind kind, BaseEventData data)
    {
        // Null when the data is not PointerEventData, which the pointer kinds need; Submit, Select
        // and Deselect take the base type, and Move casts to AxisEventData.
        var p = data as PointerEventData;
        switch (kind)
        {
            case EventKind.PointerEnter: ((IPointerEnterHandler)c).OnPointerEnter(p!); break;
            case EventKind.PointerExit: ((IPointerExitHandler)c).OnPointerExit(p!); break;
            case EventKind.PointerDown: ((IPointerDownHandler)c).OnPointerDown(p!); break;
            case EventKind.PointerUp: ((IPointerUpHandler)c).OnPointerUp(p!); break;
            case EventKind.PointerClick: ((IPointerClickHandler)c).OnPointerClick(p!); break;
            case EventKind.InitializePotentialDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(p!); break;
            case EventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(p!); break;
            case EventKind.Drag: ((IDragHandler)c).OnDrag(p!); break;
            case EventKind.EndDrag: ((IEndDragHandler)c).OnEndDrag(p!); break;
            case EventKind.Scroll: ((IScrollHandler)c).OnScroll(p!); break;
            case EventKind.Submit: ((ISubmitHandler)c).OnSubmit(data); break;
            case EventKind.Select: ((ISelectHandler)c).OnSelect(data); break;
            case EventKind.Deselect: ((IDeselectHandler)c).OnDeselect(data); break;
            case EventKind.Move: ((IMoveHandler)c).OnMove((AxisEventData)data); break;
        }
    }
}
