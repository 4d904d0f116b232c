/*
 * Records UI events in arrival order as text, so a test can compare a whole sequence in one
 * assertion. Handlers with pointer data go through Add, which also keeps the pointer id; cancel,
 * select and deselect write to the list directly.
 */
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;

namespace Divuvo.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets as "name:event" into a shared log.</summary>
internal sealed class EventRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ICancelHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// Settable so that several recorders can be given one list, which then shows the order of
    /// events across objects.
    /// </summary>
    public List<string> Log { get; set; } = new();

    /// <summary>
    /// Zero until the first pointer event, so only a nonzero id proves that one came.
    /// </summary>
    public int LastPointerId { get; private set; }

    public void OnPointerEnter(PointerEventData e) => Add("enter", e);

    public void OnPointerExit(PointerEventData e) => Add("exit", e);

    public void OnPointerDown(PointerEventData e) => Add("down", e);

    public void OnPointerUp(PointerEventData e) => Add("up", e);

    public void OnPointerClick(PointerEventData e) => Add("click", e);

    public void OnBeginDrag(PointerEventData e) => Add("begindrag", e);

    public void OnDrag(PointerEventData e) => Add("drag", e);

    public void OnEndDrag(PointerEventData e) => Add("enddrag", e);

    public void OnScroll(PointerEventData e) => Add("scroll", e);

    public void OnCancel(BaseEventData e) => Log.Add($"{Name}:cancel");

    public void OnSelect(BaseEventData e) => Log.Add($"{Name}:select");

    public void OnDeselect(BaseEventData e) => Log.Add($"{Name}:deselect");

    private void Add(string kind, PointerEventData e)
    {
        LastPointerId = e.PointerId;
        Log.Add($"{Name}:{kind}");
    }
}
