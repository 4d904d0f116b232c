namespace Divuvo.Engine.UI.Events;

/// <summary>The drag ended (release or cancel).</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
