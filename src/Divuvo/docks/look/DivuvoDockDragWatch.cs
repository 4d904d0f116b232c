using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;

namespace Divuvo.Docks;

/// <summary>Tells a dock's pager that the player started dragging its card row by hand.</summary>
public sealed class DivuvoDockDragWatch : Behaviour, IBeginDragHandler
{
    public Action? Began { get; set; }

    public void OnBeginDrag(PointerEventData eventData) => Began?.Invoke();
}
