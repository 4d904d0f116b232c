using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Native;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Host;

// The player's keyboard and mouse while the library runs batches. The session must not be commanded while a batch
// runs, so a frame's input waits in the deferred queues with that frame's projection; once the batch completed it
// replays in arrival order (gesture samples, then input frames) before this frame's own input.
public sealed partial class DivuvoHost
{
    private bool _hudInputBoundaryBlocked;

    /// <summary>Frames whose input went to the deferred queues because a batch was running (the tests and the
    /// latency benchmark read it).</summary>
    internal long AsyncDeferredInputFrames { get; private set; }

    /// <summary>Told of every tool sample the library accepted, with the world point it was placed at.</summary>
    internal Action<NativeApi.ToolId, NativeApi.ToolPhase, Vector2>? AcceptedToolSampleObserved { get; set; }

    /// <summary>While the batch runs: this frame's keyboard and mouse are queued, each mouse frame with this frame's
    /// projection, and the batch is asked to stop at its next tick.</summary>
    private void CaptureDeferredAsynchronousWorldInput()
    {
        if (!TryReadFrameWorldInput(out AsyncKeyboardEdges edges, out WorldToolMouseInputFrame mouse, out _))
        {
            return;
        }

        bool hudBlocks = IsHudBlockingWorldInput;
        _worldToolInput!.CaptureDeferredAsyncInputFrame(edges, mouse, hudBlocks);
        if (!hudBlocks && (edges != AsyncKeyboardEdges.None || mouse.IsActionable))
        {
            AsyncDeferredInputFrames++;
        }
    }

    /// <summary>After the batch completed: the queued input replays, then this frame's keyboard and mouse. False when
    /// the frame ends here (a replay stopped, or a key asked for a restart).</summary>
    private bool ProcessAsynchronousWorldInput()
    {
        bool hasFrame = TryReadFrameWorldInput(out AsyncKeyboardEdges edges, out WorldToolMouseInputFrame mouse, out bool hasCamera);
        DivuvoWorldToolInput? tools = _worldToolInput;
        if (SynchronizeHudInputBoundary())
        {
            // Input aimed at the world before the HUD took the pointer must not land behind it.
            tools?.ClearDeferredAsyncInput();
            RecenterCruisingWorldIfNeeded();
            return true;
        }

        if (tools is not null && !tools.DrainDeferredAsyncPointerInput())
        {
            return false;
        }

        RecenterCruisingWorldIfNeeded();
        if (tools is null || !tools.DrainDeferredAsyncInput())
        {
            return tools is null;
        }

        if (!hasFrame)
        {
            return true;
        }

        tools.ProcessKeyboard(edges);
        if (_restartRequested)
        {
            return false;
        }

        if (!_managedEmptyWorld && hasCamera)
        {
            tools.ProcessWorldToolMouseInput(mouse);
        }

        return true;
    }

    /// <summary>The HUD's hold on world input: gestures in flight end when it starts holding.</summary>
    private bool SynchronizeHudInputBoundary()
    {
        bool blocked = IsHudBlockingWorldInput;
        if (blocked && !_hudInputBoundaryBlocked)
        {
            _worldToolInput?.CancelAllInputGestures();
        }

        _hudInputBoundaryBlocked = blocked;
        return blocked;
    }

    /// <summary>This frame's keyboard edges and mouse frame, with the tools' camera set to this frame's view. False
    /// without a tool pipeline for the session; the mouse is only meaningful with a camera.</summary>
    private bool TryReadFrameWorldInput(out AsyncKeyboardEdges edges, out WorldToolMouseInputFrame mouse, out bool hasCamera)
    {
        edges = AsyncKeyboardEdges.None;
        mouse = default;
        hasCamera = false;
        if (!EnsureWorldToolInputForSession())
        {
            return false;
        }

        DivuvoWorldToolInput tools = _worldToolInput!;
        tools.FrameCount++;
        if (TryBuildFrameWorldInputCamera(out CameraView camera, out int renderTargetWidth, out int renderTargetHeight))
        {
            tools.SetCamera(camera);
            hasCamera = true;
        }

        var input = App.Input;
        tools.SetCameraPixelScale(input.ScreenWidth, input.ScreenHeight, renderTargetWidth, renderTargetHeight);
        mouse = CaptureWorldToolMouseInputFrame(input, renderTargetWidth, renderTargetHeight, IsPointerOverHud);
        edges = WithoutTypedKeys(WithoutPlaneKeys(WithoutHelicopterKeys(DivuvoWorldToolInput.CaptureAsyncKeyboardEdges(input))));
        return true;
    }
}
