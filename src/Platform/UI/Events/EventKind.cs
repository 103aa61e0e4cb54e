/*
 * Names each UI event so EventDispatch can match it to a handler interface.
 */
namespace Vantor.Corvale.Platform.UI.Events;

internal enum EventKind
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    InitializePotentialDrag,
    BeginDrag,
    Drag,
    EndDrag,
    Scroll,
    Submit,
    Select,
    Deselect,
    Move,
}
