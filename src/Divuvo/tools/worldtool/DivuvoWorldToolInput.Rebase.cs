namespace Divuvo.Tools.WorldTool;

public sealed partial class DivuvoWorldToolInput
{
    /// <summary>After the library moved the world origin: everything input keeps in world units shifts by the same
    /// offset. When the recentre retired native gestures, the ones held here are let go as well.</summary>
    public void RebaseHorizontally(float offsetX, bool nativeGesturesRetired)
    {
        if (nativeGesturesRetired)
        {
            // The library already forgot these gestures; telling it again would only be refused.
            _pendingWorldTool.Reset();
            CancelAllInputGestures();
            ClearDragHeldManagedState();
        }

        if (!float.IsFinite(offsetX) || offsetX == 0f)
        {
            return;
        }

        // The drawn frame still maps the old origin: the rest of this frame aims through the live camera.
        _hasDrawnCamera = false;
        RebasePrecisionAim(offsetX);
        _toolGuidePresentation?.RebaseHorizontally(offsetX);
        _toolVfx?.RebaseHorizontally(offsetX);
        if (_pendingWorldTool.IsActive && _pendingWorldTool.HasSubmittedWorldPosition)
        {
            _pendingWorldTool.LastSubmittedWorldPosition.X += offsetX;
        }
    }
}
