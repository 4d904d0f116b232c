namespace Divuvo.Engine.UI.Events;

/// <summary>A press started on this object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
