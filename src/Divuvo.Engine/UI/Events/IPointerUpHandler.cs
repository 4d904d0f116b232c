namespace Divuvo.Engine.UI.Events;

/// <summary>The press this object took ended (wherever the pointer is).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
