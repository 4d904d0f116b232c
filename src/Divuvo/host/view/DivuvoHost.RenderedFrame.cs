using System.Runtime.InteropServices;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Scenario;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// Every pass of the game camera records what it was drawn with; a press begins against the last pass that
// completed, so it lands on the hull the player saw, also between ticks while the hull glides from one to the next.
public sealed partial class DivuvoHost
{
    private DivuvoRenderedFrameContext? _pendingRenderedFrameContext;
    private DivuvoRenderedFrameContext? _lastRenderedFrameContext;
    private DivuvoRenderedFrameContext? _beginRenderedFrameContext;
    private bool _renderedFrameCallbacksSubscribed;
    private bool _qaUsePreparedFrameForInput;
    private ulong _renderedInputContextCount;
    private DivuvoDisplayedTriangleTarget.Generation _displayedPrimaryTargetGeneration;
    private DivuvoDisplayedTriangleTarget.Generation _displayedSecondaryTargetGeneration;
    private RenderedFrameCallbacks? _renderedFrameCallbacks;
    private RenderedDisplayedShipSource? _renderedDisplayedShipSource;
    private Vector3[] _renderedBeginPositions = [];

    /// <summary>The last capture whose render completed.</summary>
    internal DivuvoRenderedFrameContext? LastRenderedFrameContext => _lastRenderedFrameContext;

    /// <summary>Captures whose render completed since start-up.</summary>
    internal ulong RenderedInputContextCount => _renderedInputContextCount;

    /// <summary>Diagnostic switch: gestures begin on the prepared frame instead of the rendered one.</summary>
    internal bool QaUsePreparedFrameForInput
    {
        get => _qaUsePreparedFrameForInput;
        set => _qaUsePreparedFrameForInput = value;
    }

    /// <summary>The anchor the last mapped press made on the rendered hull, with its authoritative point.</summary>
    internal DivuvoDisplayedTriangleTarget.Anchor LastRenderedBeginAnchor { get; private set; }

    internal bool LastRenderedBeginHadAnchor { get; private set; }

    /// <summary>Hooks the per-camera begin and end of the render pipeline, once.</summary>
    private void SubscribeRenderedFrameCallbacks(RenderPipeline pipeline)
    {
        if (_renderedFrameCallbacksSubscribed)
        {
            return;
        }

        _renderedFrameCallbacks ??= new RenderedFrameCallbacks(this);
        pipeline.AddBeforeCameraPass(_renderedFrameCallbacks);
        pipeline.AddAfterCameraPass(_renderedFrameCallbacks);
        _renderedFrameCallbacksSubscribed = true;
    }

    private void UnsubscribeRenderedFrameCallbacks()
    {
        if (_renderedFrameCallbacksSubscribed && _renderPipeline is not null && _renderedFrameCallbacks is not null)
        {
            _renderPipeline.RemoveBeforeCameraPass(_renderedFrameCallbacks);
            _renderPipeline.RemoveAfterCameraPass(_renderedFrameCallbacks);
        }

        _renderedFrameCallbacksSubscribed = false;
        ResetRenderedFrameContexts();
        _pendingRenderedFrameContext?.Dispose();
        _pendingRenderedFrameContext = null;
        _lastRenderedFrameContext?.Dispose();
        _lastRenderedFrameContext = null;
    }

    /// <summary>Forgets both captures; a press waits for the next completed render.</summary>
    internal void ResetRenderedFrameContexts()
    {
        _pendingRenderedFrameContext?.Release();
        _lastRenderedFrameContext?.Release();
        _beginRenderedFrameContext = null;
    }

    /// <summary>The camera is the host's game camera drawing the running session, to the screen or the world target.</summary>
    internal bool IsHostGameCamera(Camera camera)
    {
        if (!ReferenceEquals(camera, _sceneCamera) || !IsActiveAndEnabled || _session is null || _state != AppState.Running)
        {
            return false;
        }

        RenderTexture? target = camera.TargetTexture;
        return target is null || ReferenceEquals(target, _worldRenderTarget);
    }

    private void CapturePendingRenderedFrame(Camera camera)
    {
        try
        {
            // The camera is shaken before anything reads where it stands: the sky's horizon and the half-resolution
            // effects are drawn from the same place as the world.
            bool gameCamera = IsHostGameCamera(camera);
            if (gameCamera)
            {
                ApplyCameraShakeForCamera(camera);
            }

            ApplySkyHorizonForCamera(camera);
            RenderHalfResEffectsForCamera(camera);
            if (!gameCamera || _ports.Library is not { } native)
            {
                return;
            }

            DivuvoRenderedFrameContext pending = _pendingRenderedFrameContext ??= new DivuvoRenderedFrameContext();
            int frame = FrameCount;
            // One capture per camera and frame: a second pass of the same frame keeps the first one's record.
            if (pending.Holds(camera.InstanceId, frame) || _lastRenderedFrameContext?.Holds(camera.InstanceId, frame) == true)
            {
                return;
            }

            pending.Release();
            CapturePrimaryPose(pending.Primary);
            CaptureSecondaryPose(pending.Secondary);
            pending.CaptureCamera(camera.GetView(), camera.InstanceId, frame, native.SessionId, native.WorldOriginX,
                native.SnapshotInfo.ShipRegistryRevision, native.WorldRebaseCount);
        }
        catch (Exception exception)
        {
            _pendingRenderedFrameContext?.Release();
            EnterError(exception);
        }
    }

    private void CapturePrimaryPose(DivuvoRenderedFrameContext.ShipPose pose)
    {
        DivuvoWorldPresentation? world = _worldPresentation;
        MeshRenderer? renderer = world?.Ship.Renderer;
        bool visible = world is not null && renderer is { IsVisible: true };
        if (!visible)
        {
            pose.Capture(_displayedPrimaryTargetGeneration, false, [], [], 0, null, default, false);
            return;
        }

        DivuvoPublishedPoseFrame published = world!.LastPublishedPose;
        DivuvoPresentationFrame frame = _presentationFrame;
        pose.Capture(_displayedPrimaryTargetGeneration, true, world.Ship.ShipVertices, frame.Triangles, frame.TriangleIndexCount, frame.Triangles,
            published, published.IsValid);
    }

    private void CompletePendingRenderedFrame(Camera camera)
    {
        // Taken back whatever happened during the pass: a session that stopped while the camera drew must not leave
        // the camera displaced.
        if (ReferenceEquals(camera, _sceneCamera))
        {
            UndoCameraShake();
        }

        if (!IsHostGameCamera(camera))
        {
            return;
        }

        DivuvoRenderedFrameContext? pending = _pendingRenderedFrameContext;
        if (pending is null || !pending.Holds(camera.InstanceId, FrameCount))
        {
            return;
        }

        pending.CompletedRender = true;
        DivuvoRenderedFrameContext? former = _lastRenderedFrameContext;
        former?.Release();
        _lastRenderedFrameContext = pending;
        _pendingRenderedFrameContext = former;
        _renderedInputContextCount++;
        if (_worldToolInput is { } input && !ReferenceEquals(input.DisplayedShipSource, _renderedDisplayedShipSource ??= new RenderedDisplayedShipSource(this)))
        {
            input.SetDisplayedShipSource(_renderedDisplayedShipSource);
        }
    }

    /// <summary>The hull state a presented frame showed; called after each fill of the primary hull.</summary>
    private void RecordDisplayedShipTargetGeneration(uint shipId)
    {
        DivuvoDisplayedTriangleTarget.Generation g = CurrentTargetGeneration(shipId);
        if (shipId == 0)
        {
            _displayedPrimaryTargetGeneration = g;
        }
        else
        {
            _displayedSecondaryTargetGeneration = g;
        }
    }

    /// <summary>The authoritative hull state of a ship in the session's latest snapshot (all zero without one).</summary>
    internal DivuvoDisplayedTriangleTarget.Generation CurrentTargetGeneration(uint shipId)
    {
        if (_ports.Library is not { } native)
        {
            return default;
        }

        SnapshotInfo info = native.SnapshotInfo;
        if (shipId >= info.ShipCount || shipId >= native.ShipInstanceInfoCount)
        {
            return default;
        }

        ShipInstanceInfo ship = native.ShipInstanceInfos[shipId];
        return new DivuvoDisplayedTriangleTarget.Generation(native.SessionId, info.ShipRegistryRevision, shipId, ship.DefinitionHash,
            ship.Stamp.TopologyRevision, ship.PositionCount, ship.Stamp.CompletedTick);
    }

    /// <summary>
    /// Installs the last completed frame for a gesture begin at screen point <paramref name="s"/>: false (the press is
    /// ignored) when no frame of this session, registry and camera completed or the camera's pixels changed since.
    /// </summary>
    private bool TryEnterRenderedBegin(Vector2 s, in CameraView live, out ToolInputProjection projection, out bool hasProjection,
        out double worldOriginShiftX)
    {
        projection = default;
        hasProjection = false;
        worldOriginShiftX = 0;
        _beginRenderedFrameContext = null;
        LastRenderedBeginHadAnchor = false;
        if (_qaUsePreparedFrameForInput || _worldToolInput is { PrecisionAimDispatching: true })
        {
            return true;
        }

        DivuvoRenderedFrameContext? last = _lastRenderedFrameContext;
        if (last is not { IsCaptured: true, CompletedRender: true } || _ports.Library is not { } native
            || last.SessionId != native.SessionId || _sceneCamera is null
            || last.RegistryRevision != native.SnapshotInfo.ShipRegistryRevision || last.CameraId != _sceneCamera.InstanceId
            || last.CapturedPixelRect != new Vector4(live.PixelX, live.PixelY, live.PixelWidth, live.PixelHeight))
        {
            return false;
        }

        _beginRenderedFrameContext = last;
        projection = ToolInputProjection.FromCamera(last.ProjectionCamera, s, s, captureSegment: true);
        hasProjection = true;
        worldOriginShiftX = last.WorldOriginX - native.WorldOriginX;
        return true;
    }

    /// <summary>The camera of the last completed frame, while it shows this session's world at the live camera's pixels
    /// and the live world origin: what the player aims at.</summary>
    private bool TryGetDrawnCamera(in CameraView live, out CameraView drawn)
    {
        drawn = default;
        if (_qaUsePreparedFrameForInput)
        {
            return false;
        }

        DivuvoRenderedFrameContext? last = _lastRenderedFrameContext;
        if (last is not { IsCaptured: true, CompletedRender: true } || _ports.Library is not { } native
            || last.SessionId != native.SessionId || _sceneCamera is null || last.CameraId != _sceneCamera.InstanceId
            || last.RegistryRevision != native.SnapshotInfo.ShipRegistryRevision || last.WorldOriginX != native.WorldOriginX
            || last.CapturedPixelRect != new Vector4(live.PixelX, live.PixelY, live.PixelWidth, live.PixelHeight))
        {
            return false;
        }

        drawn = last.ProjectionCamera;
        return true;
    }

    /// <summary>The pixel rectangle the game camera draws on: the world target's while one is active, else the screen.</summary>
    private (int Width, int Height) GameCameraPixelSize(int screenWidth, int screenHeight) =>
        _worldRenderTarget is { } target ? (target.Width, target.Height) : (screenWidth, screenHeight);

    /// <summary>Runs around every camera pass of the host's pipeline.</summary>
    private sealed class RenderedFrameCallbacks : IBeforeCameraPass, IAfterCameraPass
    {
        private readonly DivuvoHost _host;

        public RenderedFrameCallbacks(DivuvoHost host) => _host = host;

        public void OnBeforeCameraPass(Camera camera) => _host.CapturePendingRenderedFrame(camera);

        public void OnAfterCameraPass(Camera camera) => _host.CompletePendingRenderedFrame(camera);
    }

    /// <summary>The hull as drawn for the press mapping: the begin's rendered frame while a begin runs.</summary>
    private sealed class RenderedDisplayedShipSource : IDivuvoDisplayedShipSource
    {
        private readonly DivuvoHost _host;

        public RenderedDisplayedShipSource(DivuvoHost host) => _host = host;

        public bool PreserveAsynchronousPresentation => _host.UseAsynchronousForegroundSimulation;

        public bool TryGetDisplayedHull(uint shipId, out DivuvoDisplayedTriangleTarget.Generation generation, out Vector3[] vertices,
            out int[] triangles, out int triangleIndexCount)
        {
            generation = default;
            vertices = [];
            triangles = [];
            triangleIndexCount = 0;
            DivuvoRenderedFrameContext? context = _host._beginRenderedFrameContext ?? _host._lastRenderedFrameContext;
            if (context is not { IsCaptured: true } || context.GetShip(shipId) is not { Visible: true } pose)
            {
                return false;
            }

            int n = pose.PositionCount;
            if (_host._renderedBeginPositions.Length != n)
            {
                _host._renderedBeginPositions = new Vector3[n];
            }

            pose.EvaluateAll(_host._renderedBeginPositions);
            generation = pose.Generation;
            vertices = _host._renderedBeginPositions;
            triangles = pose.TriangleArray;
            triangleIndexCount = pose.TriangleIndexCount;
            return true;
        }

        public DivuvoDisplayedTriangleTarget.Generation CurrentTargetGeneration(uint shipId) => _host.CurrentTargetGeneration(shipId);

        public bool TryGetAuthoritativeTriangle(in DivuvoDisplayedTriangleTarget.Anchor anchor, in DivuvoDisplayedTriangleTarget.Generation current,
            out Vector2 a, out Vector2 b, out Vector2 c)
        {
            a = b = c = default;
            uint n = current.PositionCount;
            if (_host._session is not { } session || _host._ports.Library is not { } native || current.Ship > 1 || native.HasAsyncWork
                || (uint)anchor.A >= n || (uint)anchor.B >= n || (uint)anchor.C >= n)
            {
                return false;
            }

            if (native.RuntimeTransportEnabled)
            {
                // The runtime owns the simulation and refuses live calls: the snapshot it last published, which the
                // session adopted, is the hull as it is now.
                if (!TryGetAuthoritativeVertices(session, native, current.Ship, n, out ShipRenderVertex[] vertices))
                {
                    return false;
                }

                a = new Vector2(vertices[anchor.A].X, vertices[anchor.A].Y);
                b = new Vector2(vertices[anchor.B].X, vertices[anchor.B].Y);
                c = new Vector2(vertices[anchor.C].X, vertices[anchor.C].Y);
            }
            else if (!TryReadLibraryTriangle(anchor, current, out a, out b, out c))
            {
                return false;
            }

            _host.LastRenderedBeginAnchor = anchor;
            _host.LastRenderedBeginHadAnchor = true;
            return true;
        }

        // The library's own state, not the copy the last frame drew, read while the game steps it itself: it must still be
        // the session and ship registry of the anchor's hull, and the hull's definition, topology and point count.
        private bool TryReadLibraryTriangle(in DivuvoDisplayedTriangleTarget.Anchor anchor, in DivuvoDisplayedTriangleTarget.Generation current,
            out Vector2 a, out Vector2 b, out Vector2 c)
        {
            a = b = c = default;
            if (_host._ports.DirectRoad is not { } road
                || road.ReadLiveSnapshotInfo(out SnapshotInfo info) != Result.Ok
                || info.Stamp.SessionId != current.Session || info.ShipRegistryRevision != current.Registry
                || road.CopyTrianglePositions(info.Stamp.SnapshotId, current.Ship, current.Definition, current.Topology, current.PositionCount,
                    (uint)anchor.A, (uint)anchor.B, (uint)anchor.C, out Vec2 pa, out Vec2 pb, out Vec2 pc) != Result.Ok)
            {
                return false;
            }

            a = new Vector2(pa.X, pa.Y);
            b = new Vector2(pb.X, pb.Y);
            c = new Vector2(pc.X, pc.Y);
            return true;
        }

        // The camera follows the snapshot view, not a controller that could absorb the shift: the gesture carries it.
        public bool TryApplyWorldAnchorCompensation(Vector2 shift) => false;

        // The next presented frame shows the authoritative pose; the mapped offset already carries the difference.
        public void SnapDisplayedShipForGesture()
        {
        }

        public bool TryEnterRenderedBegin(Vector2 s, in CameraView live, out ToolInputProjection projection, out bool hasProjection,
            out double worldOriginShiftX) =>
            _host.TryEnterRenderedBegin(s, live, out projection, out hasProjection, out worldOriginShiftX);

        public bool TryGetDrawnCamera(in CameraView liveCamera, out CameraView drawnCamera) => _host.TryGetDrawnCamera(liveCamera, out drawnCamera);

        public void ExitRenderedBegin() => _host._beginRenderedFrameContext = null;
    }

    // The secondary hull as the player saw it: which snapshot of ship 1 the mesh last showed, and its drawn points and
    // triangles for the rendered frame, so a press on the drawn secondary maps onto the same material point now.
    /// <summary>Before the world is presented: the ship the player works on with a world tool is kept hot.</summary>
    private void PrepareSecondaryShipInterest()
    {
        if (_worldPresentation is { } world)
        {
            world.Secondary.ForceHot = _selectedNativeShipId == 1 && _worldToolInput is { ActiveGesture.IsActive: true };
        }
    }

    /// <summary>After the world is presented: a static rebuild forgets the shown hull, a refresh records the new one.</summary>
    private void RecordDisplayedSecondaryShipTarget()
    {
        if (_worldPresentation is not { } world)
        {
            _displayedSecondaryTargetGeneration = default;
            return;
        }

        DivuvoSecondaryShipPresentation secondary = world.Secondary;
        if (secondary.RebuiltThisFrame)
        {
            _displayedSecondaryTargetGeneration = default;
        }

        if (secondary.RefreshedThisFrame)
        {
            RecordDisplayedShipTargetGeneration(1);
        }
    }

    private void CaptureSecondaryPose(DivuvoRenderedFrameContext.ShipPose pose)
    {
        DivuvoSecondaryShipPresentation? secondary = _worldPresentation?.Secondary;
        DivuvoDisplayedTriangleTarget.Generation shown = _displayedSecondaryTargetGeneration;
        // A hull whose points no longer match the recorded state (a rebuild not yet refreshed) shows nothing to hit.
        if (secondary?.Renderer is not { IsVisible: true } || shown.Session == 0 || shown.Ship != 1
            || secondary.SecondaryShipVertices.Length != shown.PositionCount)
        {
            pose.Capture(shown, false, [], [], 0, null, default, false);
            return;
        }

        ReadOnlySpan<uint> triangles = MemoryMarshal.Cast<int, uint>(secondary.SecondaryShipTriangles);
        pose.Capture(shown, true, secondary.SecondaryShipVertices, triangles, triangles.Length, secondary.TriangleArray, default, false);
    }

    /// <summary>The live render vertices of a ship in the session's latest snapshot, or false when they do not hold its points.</summary>
    private static bool TryGetAuthoritativeVertices(IDivuvoHostSession session, IDivuvoSnapshotView native, uint shipId, uint positionCount,
        out ShipRenderVertex[] vertices)
    {
        if (shipId == 0)
        {
            vertices = session.RenderVertices;
            return session.RenderVertexCount == positionCount;
        }

        vertices = native.SecondaryShipRenderVertices;
        return shipId == 1 && native.HasActiveSecondaryShip && native.ShipInstanceInfoCount > 1
            && native.ShipInstanceInfos[1].PositionCount == positionCount && vertices.Length >= positionCount;
    }
}
