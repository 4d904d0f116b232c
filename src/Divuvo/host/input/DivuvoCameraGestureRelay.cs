using System.Numerics;

namespace Divuvo.Host;

/// <summary>The camera's end of the router: the one- or two-pointer gesture routed to the camera (a pan while no
/// world tool is selected, a pinch with two fingers), kept for the view code to read each frame. Positions are camera
/// pixels.</summary>
public sealed class DivuvoCameraGestureRelay : IDivuvoPointerGestureSink
{
    public ulong GestureId { get; private set; }

    public bool Active => GestureId != 0;

    public bool IsMultiTouch { get; private set; }

    public Vector2 StartPrimary { get; private set; }

    public Vector2 StartSecondary { get; private set; }

    public Vector2 Primary { get; private set; }

    public Vector2 Secondary { get; private set; }

    /// <summary>Gestures the camera was handed (the tests read it).</summary>
    public long BeganGestures { get; private set; }

    public void OnPointerGestureBegin(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch)
    {
        GestureId = gestureId;
        IsMultiTouch = isMultiTouch;
        StartPrimary = Primary = primaryPosition;
        StartSecondary = Secondary = secondaryPosition;
        BeganGestures++;
    }

    public void OnPointerGestureUpdate(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch)
    {
        if (gestureId == GestureId)
        {
            Primary = primaryPosition;
            Secondary = secondaryPosition;
        }
    }

    public void OnPointerGestureEnd(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch)
    {
        if (gestureId == GestureId)
        {
            GestureId = 0;
        }
    }

    public void OnPointerGestureCancel(ulong gestureId)
    {
        if (gestureId == GestureId)
        {
            GestureId = 0;
        }
    }
}
