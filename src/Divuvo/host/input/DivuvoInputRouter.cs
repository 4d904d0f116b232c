namespace Divuvo.Host;

/// <summary>Hands out gesture ids and remembers the one gesture it routed to the world, so that gesture can be
/// cancelled from anywhere (a refused press, a tool change, the HUD taking the pointer).</summary>
public sealed class DivuvoInputRouter
{
    private ulong _nextGestureId = 1;

    /// <summary>The gesture routed to the world now; 0 = none.</summary>
    public ulong ActiveGestureId { get; private set; }

    public int CancelledGestures { get; private set; }

    /// <summary>A fresh id for a gesture the router did not see begin (the desktop mouse, synthetic gestures).</summary>
    public ulong AllocateExternalGestureId()
    {
        ulong id = _nextGestureId++;
        ActiveGestureId = id;
        return id;
    }

    public void GestureFinished(ulong gestureId)
    {
        if (ActiveGestureId == gestureId)
        {
            ActiveGestureId = 0;
        }
    }

    public void CancelActiveGesture()
    {
        if (ActiveGestureId != 0)
        {
            ActiveGestureId = 0;
            CancelledGestures++;
        }
    }
}
