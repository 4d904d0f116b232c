using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    private readonly DivuvoSnapshotDebugView _debugDraw = new();
    private long _shipMotionPresentationRevision;
    private double _countedOceanBuildMilliseconds;
    private long _visibleWorldSyncCount;
    private long _worldRecentreCount;
    private bool _oceanPresentationRequestPending;
    private int _lastOceanPresentationFrame = -1;
    private long _oceanPresentationCount;
    private Vector3[] _rebaseVertices = [];
    private readonly DivuvoRebaseMainPiece _rebaseMainPiece = new();

    /// <summary>Visible worlds sent to the library, and world recentres, since start-up.</summary>
    internal long VisibleWorldSyncCount => _visibleWorldSyncCount;

    internal long WorldRecentreCount => _worldRecentreCount;

    /// <summary>Sea presentations since start-up, the frame of the last one (−1 forces the next), and whether one is
    /// owed to a later frame (a second presentation asked in one frame only follows the view).</summary>
    internal long OceanPresentationCount => _oceanPresentationCount;

    internal int LastOceanPresentationFrame => _lastOceanPresentationFrame;

    internal bool OceanPresentationRequestPending => _oceanPresentationRequestPending;

    internal DivuvoSnapshotDebugView DebugView => _debugDraw;

    /// <summary>Frames presented from a native snapshot since start-up.</summary>
    internal long PresentedSnapshotCount => _shipMotionPresentationRevision;

    /// <summary>
    /// Sends a pending camera change to the session as its new visible world, drains the events that publish brought
    /// when asked, and shows the visible world the library settled on; under the owned runtime the change is queued
    /// instead. The coverage is buffered only when no exact projection is needed. When nothing changed but something
    /// was presented this frame (or a presentation is asked for), the camera projection is refreshed. True when a
    /// visible world was sent.
    /// </summary>
    private bool SynchronizeVisibleWorld(bool updatePresentation, bool drainNativeEvents, bool requireExactProjection)
    {
        IDivuvoHostSession? session = _session;
        if (session is null)
        {
            return false;
        }

        EnsureCameraController();
        _cameraController.ConfigureBufferedVisibleWorld(_features.CameraLaunch.BufferedVisibleWorld && AllowsBufferedVisibleWorld(requireExactProjection));
        if (_ports.Library is not { } native)
        {
            return false;
        }

        if (native.RuntimeTransportEnabled)
        {
            return SynchronizeRuntimeVisibleWorld();
        }

        if (session.HasAsyncWork)
        {
            return false;
        }

        if (!_cameraController.TryConsumeVisibleWorldChange(RealTime, out DivuvoVisibleWorldRect rect))
        {
            if (updatePresentation || _fullPresentationUpdatedThisFrame || _oceanPresentationUpdatedThisFrame)
            {
                RefreshCameraProjectionForCurrentView();
            }

            return false;
        }

        native.SetVisibleWorldAndReadSnapshot(NextVisibleWorldRequestId(), rect.CenterX, rect.CenterY, rect.Width, rect.Height);
        if (drainNativeEvents)
        {
            DrainNativeEvents();
        }

        SnapshotInfo snapshot = native.SnapshotInfo;
        var effective = new DivuvoVisibleWorldRect(snapshot.VisibleWorldCenterX, snapshot.VisibleWorldCenterY, snapshot.VisibleWorldWidth,
            snapshot.VisibleWorldHeight);
        if (!_cameraController.TryApplyEffectiveVisibleWorld(effective))
        {
            HandleRefusedVisibleWorld(effective);
            return false;
        }

        _visibleWorldSyncCount++;
        if (updatePresentation)
        {
            UpdateShipPresentation(session);
            UpdateWorldPresentation(forceOceanPresentation: true);
        }

        return true;
    }

    private void ReconcileVisibleWorldPresentation()
    {
        bool full = _fullPresentationUpdatedThisFrame;
        bool changed = SynchronizeVisibleWorld(updatePresentation: !full && !_managedEmptyWorld, drainNativeEvents: true, requireExactProjection: false);
        if (full && changed)
        {
            if (_oceanPresentationUpdatedThisFrame)
            {
                // The sea was laid for the view before it moved: its coverage follows now, its presentation is owed.
                RefreshOceanCoverageForCurrentView(force: false);
                _oceanPresentationRequestPending = true;
            }
            else
            {
                UpdateOceanPresentation();
            }
        }
        else if (changed && _managedEmptyWorld)
        {
            // The empty world has no ship presentation to carry the new view: its sea is laid for it here, or it would
            // lag a frame behind the camera until the next snapshot is presented.
            UpdateEmptyWorldPresentation();
        }
        else if (!changed && !_oceanPresentationUpdatedThisFrame && (_oceanPresentationRequestPending
            || _graphicsQualityState.Selection != Divuvo.Quality.DivuvoGraphicsSelection.Auto || _androidGovernorPresentationLevel < 1))
        {
            // A frame without a presented snapshot still lays the sea for the view, unless the governor has thinned
            // the automatic quality's presentation; an owed presentation is always paid.
            UpdateOceanPresentation();
        }
    }

    /// <summary>Keeps the followed ship near the native world origin: once its middle has drifted a fifth of the
    /// world span away, the library moves the origin under it and everything the game keeps in world units moves by
    /// the same offset in this frame, so the picture does not jump.</summary>
    private void RecenterCruisingWorldIfNeeded()
    {
        if (_session is not { } session || _ports.Library is not { } native || _suspended || _managedEmptyWorld || native.HasAsyncWork)
        {
            return;
        }

        uint shipId = _worldToolInput?.SelectedNativeShipId ?? 0;
        if (shipId >= native.ShipInstanceInfoCount || shipId >= native.ShipInstanceInfos.Length)
        {
            return;
        }

        ref readonly ShipInstanceInfo info = ref native.ShipInstanceInfos[shipId];
        if (info.Status != ShipInstanceStatus.Active || info.ShipId != shipId)
        {
            return;
        }

        float middleX = RebaseMiddleX(session, native, shipId, info);
        if (!DivuvoWorldRebase.ShouldRecentre(middleX, native.BuildInfo.WorldSpanX))
        {
            return;
        }

        DrainNativeEvents();
        if (!native.TryRecenterWorld(shipId, out float offsetX))
        {
            return;
        }

        ShiftWorldByRebase(session, native, offsetX, presentNow: true);
    }

    /// <summary>The middle x of the followed ship: the main piece of the primary hull as drawn now, else the middle
    /// of the ship's bounds.</summary>
    private float RebaseMiddleX(IDivuvoHostSession session, IDivuvoSnapshotView native, uint shipId, in ShipInstanceInfo info)
    {
        if (shipId != 0)
        {
            return (info.BoundsMinX + info.BoundsMaxX) * 0.5f;
        }

        int count = session.RenderVertexCount;
        if (_rebaseVertices.Length < count)
        {
            _rebaseVertices = new Vector3[count];
        }

        ShipRenderVertex[] vertices = session.RenderVertices;
        for (int i = 0; i < count; i++)
        {
            _rebaseVertices[i] = new Vector3(vertices[i].X, vertices[i].Y, 0f);
        }

        ReadOnlySpan<int> triangles = MemoryMarshal.Cast<uint, int>(session.TriangleIndices.AsSpan());
        return DivuvoWorldRebase.RebaseMiddleX(_rebaseMainPiece, _rebaseVertices.AsSpan(0, count), triangles, (int)session.TriangleIndexCount,
            native.SessionId, native.SnapshotInfo.ShipRegistryRevision, native.SnapshotInfo.Stamp.TopologyRevision, info.BoundsMinX, info.BoundsMaxX);
    }

    private void ConfigureWorldBounds(float worldSpanX, float worldSpanY)
    {
        ConfigureCameraWorldBounds(worldSpanX, worldSpanY);
    }

    /// <summary>What the world shows beside the ships, after the ship presentation (which brought the storm up to date):
    /// the sea; the camera projection it was laid out for is remembered, so the late refresh redoes nothing for an
    /// unchanged view.</summary>
    private void UpdateWorldPresentation(bool forceOceanPresentation)
    {
        if (_managedEmptyWorld)
        {
            UpdateEmptyWorldPresentation();
            return;
        }

        UpdateOceanPresentation();
        _fullPresentationUpdatedThisFrame = true;
        RememberCameraProjectionView();
    }

    private void UpdateEmptyWorldPresentation()
    {
        PresentEmptyWorldView();
        UpdateOceanPresentation();
        _fullPresentationUpdatedThisFrame = true;
        RememberCameraProjectionView();
    }

    // The sea follows the presented snapshot and the view. The snapshot whose slices the meshes carry is part of what
    // the sea's coverage compares, so a new presentation rebuilds them and a second call in the same frame does not.
    private void UpdateOceanPresentation()
    {
        if (_oceanPresentationUpdatedThisFrame)
        {
            _oceanPresentationRequestPending = true;
            RefreshOceanCoverageForCurrentView(force: false);
            return;
        }

        CheckSeaPresentationContract();
        RefreshOceanCoverageForCurrentView(force: false);
        _oceanPresentationUpdatedThisFrame = true;
        _oceanPresentationRequestPending = false;
        _lastOceanPresentationFrame = FrameCount;
        _oceanPresentationCount++;
        // The frame's sea builds, wherever the presentation made them, count as its ocean presentation.
        if (_worldPresentation is { } world)
        {
            // A presentation made for a new session counts from zero.
            double total = world.OceanCoverageBuildMilliseconds;
            _features.FramePhases.Totals.Ocean += total - Math.Min(total, _countedOceanBuildMilliseconds);
            _countedOceanBuildMilliseconds = total;
        }
    }

    // What the sea is laid from must fit before it is laid: a world presented for this session needs a camera that
    // has a picture and the strip its cloud light goes up in. The strip counts and the snapshot's slices are checked
    // where the meshes are built.
    private void CheckSeaPresentationContract()
    {
        if (_session is not { } session || _worldPresentation is not { } world || PresentedSessionFrame(session) is null)
        {
            return;
        }

        if (_sceneCamera is not { PixelHeight: >= 1 })
        {
            throw new InvalidOperationException("The sea needs a camera with a positive pixel height");
        }

        if (world.Ocean.CloudLightStrip is not { IsDisposed: false })
        {
            throw new InvalidOperationException("The sea has lost its cloud light strip");
        }
    }

    /// <summary>The presentation of a frame without a native tick; false, nothing presented, on both roads this game
    /// has. The ship's motion is published with each snapshot, and the world presentation lays the published pose
    /// (and the delayed motion drawn a tick behind) on every frame it draws, tick or not, so there is nothing left for
    /// this step to present. Blending two ticks' positions by the clock's share of a tick belongs to motion
    /// interpolation, which this game does not switch on: it would draw a ship the simulation never had.</summary>
    private bool PresentInterpolatedShipMotionWithoutNativeTick(bool refocusCamera) => false;

    private void UpdateShipPresentation(IDivuvoHostSession session)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _debugDraw.Present(session.RenderVertices, session.RenderVertexCount, session.TriangleIndices, session.TriangleIndexCount);
        _debugDraw.PresentOcean(session.OceanSamples, session.OceanSampleCount);
        PresentWorldView(session);
        ReconcileSelectedNativeShip();
        _features.FramePhases.Totals.Fill += ElapsedMilliseconds(started);
        _shipMotionPresentationRevision++;
        _fullPresentationUpdatedThisFrame = true;
    }

    private void ResetShipPresentationState()
    {
        _debugDraw.Clear();
    }
}
