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
