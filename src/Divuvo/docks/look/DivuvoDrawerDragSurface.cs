using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Docks;

/// <summary>Hands the mostly vertical drags on a dock's sheet or card row to its drawer; while the drawer holds a
/// drag, the row's own scroller on this object stands still, and it scrolls again afterwards.</summary>
public sealed class DivuvoDrawerDragSurface : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private ScrollRect? _scroll;
    private bool _scrollWasOn;
    private bool _taken;
    private PointerEventData? _lastDrag;

    public Func<Vector2, bool>? Begin { get; set; }

    public Action<Vector2>? Move { get; set; }

    public Action? End { get; set; }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Begin is null)
        {
            return;
        }

        Vector2 delta = eventData.Position - eventData.PressPosition;
        if (delta.LengthSquared() < 1f)
        {
            delta = eventData.Delta;
        }

        _taken = Begin(delta);
        _scroll = GameObject.GetComponent<ScrollRect>();
        if (_taken && _scroll is { Enabled: true } scroll)
        {
            scroll.Enabled = false;
            _scrollWasOn = true;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        _lastDrag = eventData;
        Move?.Invoke(eventData.Delta);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_taken)
        {
            End?.Invoke();
        }

        Restore(eventData);
    }

    protected override void OnDisable() => Restore(_lastDrag);

    private void Restore(PointerEventData? eventData)
    {
        if (_scrollWasOn && _scroll is { } scroll)
        {
            scroll.Enabled = true;
            // The scroller slept through the drag's end; it must not think the drag still runs.
            if (eventData is not null)
            {
                scroll.OnEndDrag(eventData);
            }
        }

        _scrollWasOn = false;
        _taken = false;
        _lastDrag = null;
    }
}
