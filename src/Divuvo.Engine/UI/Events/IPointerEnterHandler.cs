namespace Divuvo.Engine.UI.Events;

/// <summary>The pointer came over this object or a child.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
