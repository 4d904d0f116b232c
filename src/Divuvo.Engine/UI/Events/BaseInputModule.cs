using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI.Events;

/// <summary>Turns raw input into UI events; the event system runs the active one every frame.</summary>
public abstract class BaseInputModule : Behaviour
{
    protected EventSystem? EventSystem => GameObject.GetComponent<EventSystem>();

    /// <summary>Where the module reads input (typed text and keys for the selected field).</summary>
    public abstract Input.IUiInputSource Input { get; }

    /// <summary>One frame of input: raycast, then pointer, key and selection events.</summary>
    public abstract void Process();

    /// <summary>Whether the pointer with this id is over a UI graphic now.</summary>
    public abstract bool IsPointerOverGameObject(int pointerId);

    /// <summary>Whether any pointer is over a UI graphic now.</summary>
    public abstract bool IsAnyPointerOverGameObject();

    /// <summary>The press, drag and hover state of one pointer, or null when it is unknown.</summary>
    public abstract PointerEventData? GetPointerData(int pointerId);
}
