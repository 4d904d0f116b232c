using System.Numerics;
using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI.Events;

/// <summary>One pointer's state as the event system tracks it; handed to every pointer event.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem)
        : base(eventSystem)
    {
    }

    /// <summary>−1 for the mouse's left button, 0 and up for touches.</summary>
    public int PointerId { get; internal set; }

    public PointerButton Button { get; internal set; }

    /// <summary>Screen pixels, y up.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object under the pointer that got the enter event.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (down handler, or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object the press hit, whether it handles anything or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that gets drag events for this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The topmost graphic under the pointer this frame.</summary>
    public UiRaycastHit? PointerCurrentRaycast { get; internal set; }

    public UiRaycastHit? PointerPressRaycast { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; set; }

    public int ClickCount { get; internal set; }

    public double ClickTime { get; internal set; }

    /// <summary>Wait for the event system's drag threshold before the drag begins.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The button is down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Moved this frame.</summary>
    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    /// <summary>Objects that got an enter and no exit yet, nearest first.</summary>
    public List<GameObject> Hovered { get; } = new();
}
