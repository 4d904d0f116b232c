using System.Numerics;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Host;

/// <summary>The world tool's end of the router: what the router sent this frame, turned into the one-button frame the
/// world-tool pipeline reads (and queues while a batch runs). A press the router kept for the UI never shows here, so
/// a click on the HUD never reaches the world; a stroke that began on the world goes on when it slides over the HUD.
/// A cancel from the router shows as the pointer leaving for the UI once, in the next frame built.</summary>
public sealed class DivuvoRoutedWorldPointer : IDivuvoPointerGestureSink
{
    private bool _began;
    private bool _ended;
    private bool _held;
    private bool _cancelPending;

    /// <summary>Gestures the router handed to the world (the tests read it).</summary>
    public long BeganGestures { get; private set; }

    /// <summary>A routed stroke is down now.</summary>
    public bool Held => _held;

    public void OnPointerGestureBegin(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch)
    {
        _began = true;
        _held = true;
        _cancelPending = false;
        BeganGestures++;
    }

    public void OnPointerGestureUpdate(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch)
    {
    }

    public void OnPointerGestureEnd(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch)
    {
        _ended = true;
        _held = false;
    }

    public void OnPointerGestureCancel(ulong gestureId)
    {
        _held = false;
        _began = false;
        _cancelPending = true;
    }

    /// <summary>Before the router's frame: last frame's edges are gone, read or not (a frame whose world input did
    /// not run must not leave a press for a later one). A cancel waits until it is read.</summary>
    public void BeginFrame()
    {
        _began = false;
        _ended = false;
    }

    /// <summary>This frame's button for the world tools at <paramref name="position"/> (camera pixels). A pointer hovering over the HUD
    /// counts as over the UI (no brush under a button); a held stroke does not.</summary>
    public WorldToolMouseInputFrame TakeFrame(Vector2 position, bool pointerOverHud)
    {
        var frame = new WorldToolMouseInputFrame(position, _began, _held || _began, _ended, HadTouch: false,
            PointerOverUi: _cancelPending || (pointerOverHud && !_held && !_began && !_ended));
        _cancelPending = false;
        return frame;
    }
}
