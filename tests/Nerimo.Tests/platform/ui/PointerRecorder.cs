/*
 * Turns pointer callbacks into a list of words that a test can compare. Each handler appends one
 * fixed lower-case word and leaves its event data unread, so the list holds the order of delivery
 * and any repeats, but not which object was hit.
 */
using Nerimo.Platform;

namespace Nerimo.Tests.Platform.Ui;

/// <summary>Records every pointer notification it gets, as "kind:object".</summary>
public sealed class PointerRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>
    /// Starts empty and is not cleared here, so a test compares the whole history since the
    /// component was added.
    /// </summary>
    public readonly List<string> Events = new();

    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begindrag");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("enddrag");
    public void OnDrop(PointerEventData e) => Events.Add("drop");
}
