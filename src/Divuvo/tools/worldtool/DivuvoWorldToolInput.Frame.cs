namespace Divuvo.Tools.WorldTool;

public sealed partial class DivuvoWorldToolInput
{
    private bool _lastHudBlocksWorldInput;

    /// <summary>This frame's input, in the frame loop's order. While a batch runs the input is queued and false is
    /// returned (the frame only presents). After the batch: queued pointer samples replay first, then queued frames,
    /// then this frame's keyboard and mouse; false when a replay stopped the frame.</summary>
    public bool ProcessFrameInput(AsyncKeyboardEdges edges, in WorldToolMouseInputFrame mouse, bool hudBlocksWorldInput)
    {
        bool boundaryChanged = hudBlocksWorldInput != _lastHudBlocksWorldInput;
        _lastHudBlocksWorldInput = hudBlocksWorldInput;
        if (_port.HasAsyncWork)
        {
            CaptureDeferredAsyncInputFrame(edges, mouse, hudBlocksWorldInput);
            return false;
        }

        if (boundaryChanged && HasDeferredAsyncInput)
        {
            ClearDeferredAsyncInput();
        }
        else if (!DrainDeferredAsyncPointerInput() || !DrainDeferredAsyncInput())
        {
            return false;
        }

        ProcessKeyboard(edges);
        if (!_host.RestartRequested && !_host.IsEmptyManagedWorld && !hudBlocksWorldInput)
        {
            ProcessWorldToolMouseInput(mouse);
        }

        return true;
    }

    /// <summary>A new batch may only begin with both queues empty.</summary>
    public bool CanBeginAsyncBatch => !HasDeferredAsyncInput;
}
