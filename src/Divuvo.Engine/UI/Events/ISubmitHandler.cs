namespace Divuvo.Engine.UI.Events;

/// <summary>The submit key went to the selected object.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
