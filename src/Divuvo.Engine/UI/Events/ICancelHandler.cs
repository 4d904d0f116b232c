namespace Divuvo.Engine.UI.Events;

/// <summary>The cancel key went to the selected object.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
