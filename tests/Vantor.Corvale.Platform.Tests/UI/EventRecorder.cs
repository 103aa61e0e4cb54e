/*
 * Turns UI events into lines of text that tests can compare in order. Each handler passes its
 * event name to Add, which appends the object's name, the tag and the event to one static list,
 * for example "Button2:down".
 */
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI.Events;

namespace Vantor.Corvale.Platform.Tests.UI;

/// <summary>Records every pointer event it gets as "object:event".</summary>
public sealed class EventRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ISubmitHandler
{
    /// <summary>
    /// Shared by all recorders, so the order of events across objects is kept. It outlives a test,
    /// so a test class that uses it has to clear it first.
    /// </summary>
    public static List<string> Log { get; } = [];

    public string Tag { get; set; } = "";

    public void OnPointerEnter(PointerEventData eventData) => Add("enter");

    public void OnPointerExit(PointerEventData eventData) => Add("exit");

    public void OnPointerDown(PointerEventData eventData) => Add("down");

    public void OnPointerUp(PointerEventData eventData) => Add("up");

    public void OnPointerClick(PointerEventData eventData) => Add("click");

    public void OnBeginDrag(PointerEventData eventData) => Add("begindrag");

    public void OnDrag(PointerEventData eventData) => Add("drag");

    public void OnEndDrag(PointerEventData eventData) => Add("enddrag");

    public void OnScroll(PointerEventData eventData) => Add("scroll");

    public void OnSubmit(BaseEventData eventData) => Add("submit");

    private void Add(string what) => Log.Add(SceneObject.Name + Tag + ":" + what);
}
