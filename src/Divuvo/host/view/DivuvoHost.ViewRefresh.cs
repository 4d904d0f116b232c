using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// What is laid out for the camera's view is kept in step with it without redoing work every frame: the host remembers
// the projection the view-bound presentation was last refreshed for and the sea remembers the coverage its meshes
// were built for, so an unchanged view costs a few comparisons. The owned runtime hears of the camera's visible
// world as a queued command, held until the runtime takes it; tools that map screen gestures through the
// logical-screen affine get the exact view the player sees before their sample goes out.
public sealed partial class DivuvoHost
{
    private bool _hasCameraProjectionView;
    private ulong _cameraProjectionSessionId;
    private DivuvoCameraProjection _cameraProjectionView;
    private long _cameraProjectionChangeCount;

    private ulong _visibleWorldRequestId;
    private bool _runtimeHasPendingView;
    private DivuvoVisibleWorldRect _runtimePendingView;
    private RuntimeCapturedTarget _runtimePendingViewTarget;
    private ulong _runtimeLastQueuedViewSequence;

    /// <summary>The presentation clock: real time since start-up, in seconds.</summary>
    internal double PresentationClockSeconds => RealTime;

    /// <summary>New projections the view-bound presentation was laid out for since start-up (each new camera position,
    /// size or picture size counts once).</summary>
    internal long CameraProjectionChangeCount => _cameraProjectionChangeCount;

    /// <summary>A camera visible world the owned runtime has not taken yet.</summary>
    internal bool HasPendingRuntimeVisibleWorld => _runtimeHasPendingView;

    internal ulong VisibleWorldRequestId => _visibleWorldRequestId;

    /// <summary>
    /// Late in every frame, and after a visible-world synchronisation: the sea follows a new view or a new coverage,
    /// and a new camera projection (a move of any size, another size or picture size) refreshes the presentation laid
    /// out in screen space. Nothing without a session, a scene camera or the world presentation, or while the
    /// presented snapshot has fewer than two ocean slices.
    /// </summary>
    internal void RefreshCameraProjectionForCurrentView()
    {
        if (_session is not { } session || _sceneCamera is not { } camera || _worldPresentation is null || PresentedSessionFrame(session) is null)
        {
            return;
        }

        RefreshOceanCoverageForCurrentView(force: false);
        if (_hasCameraProjectionView && _cameraProjectionSessionId == session.SessionId && ProjectionOf(camera) == _cameraProjectionView)
        {
            return;
        }

        // A new projection lays the storm's sheets out for it at once, not at the frame's storm step.
        _features.WorldStage.UpdateStorm(camera);
        RememberCameraProjectionView();
    }

    /// <summary>Stores the scene camera's projection as the one the presentation is laid out for.</summary>
    internal void RememberCameraProjectionView()
    {
        if (_session is not { } session || _sceneCamera is not { } camera)
        {
            return;
        }

        DivuvoCameraProjection projection = ProjectionOf(camera);
        if (!_hasCameraProjectionView || _cameraProjectionSessionId != session.SessionId || projection != _cameraProjectionView)
        {
            _cameraProjectionChangeCount++;
        }

        _cameraProjectionView = projection;
        _cameraProjectionSessionId = session.SessionId;
        _hasCameraProjectionView = true;
    }

    /// <summary>Lays the sea out for the presented snapshot seen through the scene camera; unless forced only when the
    /// coverage, the camera rectangle, the pixel height, the session, the snapshot or the sea's detail or mode changed.</summary>
    internal void RefreshOceanCoverageForCurrentView(bool force)
    {
        if (_session is not { } session || _sceneCamera is not { PixelHeight: >= 1 } camera || _worldPresentation is not { } world
            || PresentedSessionFrame(session) is not { } frame)
        {
            return;
        }

        world.RefreshOceanCoverage(frame, camera, force);
    }

    // The frame copy the world was last presented from, while it belongs to this session and carries a sea.
    private DivuvoPresentationFrame? PresentedSessionFrame(IDivuvoHostSession session) =>
        _presentationFrame.Info.Stamp.SessionId == session.SessionId && _presentationFrame.OceanSliceCount > 1 ? _presentationFrame : null;

    private static DivuvoCameraProjection ProjectionOf(Camera camera)
    {
        System.Numerics.Vector3 at = camera.Transform.Position;
        return DivuvoCameraProjection.Of(at.X, at.Y, camera.OrthographicSize, camera.Aspect, camera.PixelWidth, camera.PixelHeight);
    }

    /// <summary>
    /// Under the owned runtime: sends the camera's visible world as a queued command aimed at a freshly captured world
    /// target. It waits while the runtime recentres the world (from the quiesce on) and while tool samples are queued,
    /// so the view never overtakes them. A change that cannot be queued yet (the runtime is busy or its queue full)
    /// stays pending and goes out on a later call; a newer camera change replaces it. True when one was queued.
    /// </summary>
    internal bool SynchronizeRuntimeVisibleWorld()
    {
        if (_ports.Library is not { RuntimeTransportEnabled: true } native || _runtimeRecenterPhase >= RuntimeRecenterPhase.SubmitQuiesce
            || HasPendingRuntimeToolInput)
        {
            return false;
        }

        if (_cameraController.TryConsumeVisibleWorldChange(RealTime, out DivuvoVisibleWorldRect rect))
        {
            _runtimePendingView = rect;
            _runtimePendingViewTarget = native.CaptureRuntimeWorldTarget(0);
            _runtimeHasPendingView = true;
        }
        else if (!_runtimeHasPendingView)
        {
            return false;
        }

        ulong requestId = PeekNextVisibleWorldRequestId();
        var command = new VisibleWorldCommand
        {
            RequestId = requestId,
            CenterX = _runtimePendingView.CenterX,
            CenterY = _runtimePendingView.CenterY,
            Width = _runtimePendingView.Width,
            Height = _runtimePendingView.Height,
        };
        Result result = native.SubmitRuntimeVisibleWorld(ref command, _runtimePendingViewTarget, out ulong sequence);
        if (result is Result.InvalidState or Result.BufferTooSmall)
        {
            return false;
        }

        if (result != Result.Ok)
        {
            throw new InvalidOperationException("Could not queue runtime camera coverage: " + result);
        }

        _visibleWorldRequestId = requestId;
        _runtimeHasPendingView = false;
        _runtimeLastQueuedViewSequence = sequence;
        _visibleWorldSyncCount++;
        return true;
    }

    /// <summary>The id the next visible-world request takes; ids only grow, and running out of them is an error.</summary>
    private ulong PeekNextVisibleWorldRequestId()
    {
        if (_visibleWorldRequestId == ulong.MaxValue)
        {
            throw new InvalidOperationException("VisibleWorld request IDs exhausted");
        }

        return _visibleWorldRequestId + 1;
    }

    /// <summary>Takes the next visible-world request id.</summary>
    private ulong NextVisibleWorldRequestId() => _visibleWorldRequestId = PeekNextVisibleWorldRequestId();

    /// <summary>Whether a gesture of this native tool maps screen points to world points through the logical-screen
    /// affine, so the library must have the exact view the player sees rather than a buffered coverage.</summary>
    internal static bool UsesLogicalScreenAffineAdapter(ToolId tool) => DivuvoToolFamilies.IsLogicalAdapterTool(tool);

    /// <summary>Before a sample of an affine tool goes to a directly stepped session: a running batch finishes and the
    /// session takes the exact view on screen, so it maps the gesture with the projection the player sees.</summary>
    internal void PrepareVisibleWorldForAffineTool(ToolId tool)
    {
        if (_ports.Library is not { RuntimeTransportEnabled: false } native || _session is null || !UsesLogicalScreenAffineAdapter(tool))
        {
            return;
        }

        native.CompleteAsyncWork(requestTickBoundary: false);
        SynchronizeVisibleWorld(updatePresentation: false, drainNativeEvents: false, requireExactProjection: true);
    }

    /// <summary>Buffered coverage is allowed unless the exact projection is asked for, a move-family gesture keeps the
    /// zoom, the precision aim holds a target, or a gesture of an affine tool runs.</summary>
    private bool AllowsBufferedVisibleWorld(bool requireExactProjection)
    {
        if (requireExactProjection || PreserveMoveToolProjection)
        {
            return false;
        }

        if (_worldToolInput is not { } input)
        {
            return true;
        }

        return !(input.PrecisionAimEnabled && input.PrecisionAimHasTarget)
            && !(input.ActiveGesture.IsActive && UsesLogicalScreenAffineAdapter(input.ActiveGesture.Definition.NativeToolId));
    }

    /// <summary>Step six of the late world frame: with a batch in flight only the projection refresh; after a frame
    /// presented apart from stepping the camera's view is synchronised first.</summary>
    private void RefreshLateFrameView(IDivuvoHostSession session, bool asynchronousPresentation)
    {
        if (session.HasAsyncWork)
        {
            RefreshCameraProjectionForCurrentView();
            return;
        }

        if (!asynchronousPresentation)
        {
            return;
        }

        SynchronizeVisibleWorld(updatePresentation: false, drainNativeEvents: false, requireExactProjection: false);
        RefreshCameraProjectionForCurrentView();
    }
}
