namespace Divuvo.Engine.UI.Events;

/// <summary>Press and release on the same object, with no drag between.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
