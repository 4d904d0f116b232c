namespace Divuvo.Engine.UI.Events;

/// <summary>What every UI event carries: its event system and a used flag.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem)
    {
        EventSystem = eventSystem;
    }

    public EventSystem EventSystem { get; }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    /// <summary>The selected object when the event was sent.</summary>
    public Scene.GameObject? SelectedObject => EventSystem.CurrentSelectedGameObject;
}
