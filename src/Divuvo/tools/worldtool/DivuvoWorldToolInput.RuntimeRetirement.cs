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
    }
}
