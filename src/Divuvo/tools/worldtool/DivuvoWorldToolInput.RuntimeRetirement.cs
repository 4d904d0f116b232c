using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

public sealed partial class DivuvoWorldToolInput
{
    /// <summary>The owned runtime closed a gesture: when input still holds it (the runtime refused or retired it
    /// before the finger lifted), input lets it go without sending anything more.</summary>
    public void RetireRuntimeGesture(ulong gestureId)
    {
        if (gestureId == 0)
        {
            return;
        }

        if (_pendingWorldTool.IsActive && _pendingWorldTool.GestureId == gestureId)
        {
            // The stroke is over for the world: its effect and brush go with it, though the button is still down.
            HideActiveToolVfx();
            _pendingWorldTool.Reset();
            _router.CancelActiveGesture();
        }

        if (_mouseWorldToolGestureId == gestureId)
        {
            _mouseWorldToolActive = false;
            _mouseWorldToolGestureId = 0;
        }

        // Precision aim's apply the runtime closed is over: its End or Cancel would name a gesture that is gone.
        StopManagedRuntimePrecisionApply(gestureId);
    }

    /// <summary>The runtime answered the ending of a gesture of <paramref name="tool"/> or closed the gesture: the
    /// tool no longer waits for its last stroke to settle. A drag-held ending that was to lay the grip's circle
    /// leaves the grip set up when the world took it (a closure takes it); one that let go of the grip, or a refused
    /// set-up, leaves no grip.</summary>
    public void ObserveRuntimeGestureClosed(ToolId tool, ulong gestureId, bool taken)
    {
        if (tool == ToolId.DragHeld)
        {
            // Only the answer to the ending the grip waits for settles it; other drag-held gestures leave it as it is.
            if (gestureId == 0 || gestureId != _dragHeldTerminalGestureId)
            {
                return;
            }

            bool prepared = taken && _dragHeldTerminalCompletesSetup;
            if (!prepared)
            {
                ClearDragHeldManagedState();
                return;
            }

            _dragHeldPrepared = true;
            _dragHeldTerminalCompletesSetup = false;
            _dragHeldTerminalGestureId = 0;
            _dragHeldTerminalModifiers = ToolModifiers.None;
        }

        SetTerminalPending(tool, false);
    }

    /// <summary>The runtime ended precision aim's apply because the hull its target was held on is gone: the apply
    /// stops and the target goes with it (a new one is picked on the hull as it is now). False when the gesture is
    /// not the apply.</summary>
    public bool RetireStaleHeldTarget(ulong gestureId)
    {
        if (gestureId == 0 || gestureId != _precisionAimApplyGesture)
        {
            return false;
        }

        StopManagedRuntimePrecisionApply(gestureId);
        InvalidatePrecisionAimDisplayedTarget();
        return true;
    }
}
