using System.Numerics;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Host;

/// <summary>The camera's end of the router: the one- or two-pointer gesture routed to the camera (a pan while no
/// world tool is selected, a pinch with two fingers), handed on to the camera and kept for whoever reads it after.
/// Positions are camera pixels.</summary>
public sealed class DivuvoCameraGestureRelay : IDivuvoPointerGestureSink
{
    private IDivuvoPointerGestureSink? _camera;

    /// <summary>The camera that pans and zooms with the routed gestures.</summary>
    public void SetCamera(IDivuvoPointerGestureSink? camera) => _camera = camera;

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
        _camera?.OnPointerGestureBegin(gestureId, primaryPosition, secondaryPosition, isMultiTouch);
    }

    public void OnPointerGestureUpdate(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch)
    {
        if (gestureId == GestureId)
        {
            Primary = primaryPosition;
            Secondary = secondaryPosition;
        }

        _camera?.OnPointerGestureUpdate(gestureId, primaryPosition, secondaryPosition, isMultiTouch);
    }

    public void OnPointerGestureEnd(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch)
    {
        if (gestureId == GestureId)
        {
            GestureId = 0;
        }

        _camera?.OnPointerGestureEnd(gestureId, primaryPosition, secondaryPosition, isMultiTouch);
    }

    public void OnPointerGestureCancel(ulong gestureId)
    {
        if (gestureId == GestureId)
        {
            GestureId = 0;
        }

        _camera?.OnPointerGestureCancel(gestureId);
    }
}
