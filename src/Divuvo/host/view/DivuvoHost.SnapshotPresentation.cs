namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    private readonly DivuvoSnapshotDebugView _debugDraw = new();
    private float _worldSpanX;
    private float _worldSpanY;
    private long _shipMotionPresentationRevision;
    private int _lastOceanPresentationFrame = -1;

    internal DivuvoSnapshotDebugView DebugView => _debugDraw;

    /// <summary>Frames presented from a native snapshot since start-up.</summary>
    internal long PresentedSnapshotCount => _shipMotionPresentationRevision;

    /// <summary>Sends a pending camera change to the session. The camera controller joins with the camera layer;
    /// without it there is never a change to send.</summary>
    private bool SynchronizeVisibleWorld(bool updatePresentation, bool drainNativeEvents, bool requireExactProjection)
    {
        if (_session is null || _session.HasAsyncWork)
        {
            return false;
        }

        return false;
    }

    private void ReconcileVisibleWorldPresentation()
    {
        bool full = _fullPresentationUpdatedThisFrame;
        bool changed = SynchronizeVisibleWorld(updatePresentation: !full && !_managedEmptyWorld, drainNativeEvents: true, requireExactProjection: false);
        if (full && changed)
        {
            UpdateOceanPresentation();
        }
    }

    /// <summary>Keeps the followed ship near the native origin; it needs the camera controller to shift with it, so
    /// nothing moves until the camera layer is in place.</summary>
    private void RecenterCruisingWorldIfNeeded()
    {
    }

    private void RefocusCamera()
    {
        _debugDraw.Follow(snap: false);
    }

    private void FitCameraToShip()
    {
        _debugDraw.Follow(snap: true);
    }

    private void ConfigureWorldBounds(float worldSpanX, float worldSpanY)
    {
        _worldSpanX = worldSpanX;
        _worldSpanY = worldSpanY;
    }

    private void UpdateWorldPresentation(bool forceOceanPresentation)
    {
        if (_managedEmptyWorld)
        {
            UpdateEmptyWorldPresentation();
            return;
        }

        UpdateOceanPresentation();
    }

    private void UpdateEmptyWorldPresentation()
    {
        UpdateOceanPresentation();
        PresentEmptyWorldView();
        _fullPresentationUpdatedThisFrame = true;
    }

    // The sea's meshes come with the ocean presentation; the frame still records that it presented the ocean.
    private void UpdateOceanPresentation()
    {
        if (_oceanPresentationUpdatedThisFrame)
        {
            return;
        }

        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _oceanPresentationUpdatedThisFrame = true;
        _lastOceanPresentationFrame = FrameCount;
        _androidRuntimeOceanPresentationMilliseconds += ElapsedMilliseconds(started);
    }

    /// <summary>The presentation of a frame without a native tick. Snapshot motion is published, and the published
    /// motion's presenter comes with the ship presentation, so such a frame keeps the last picture.</summary>
    private bool PresentInterpolatedShipMotionWithoutNativeTick(bool refocusCamera) => false;

    private void UpdateShipPresentation(IDivuvoHostSession session)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _debugDraw.Present(session.RenderVertices, session.RenderVertexCount, session.TriangleIndices, session.TriangleIndexCount);
        _debugDraw.PresentOcean(session.OceanSamples, session.OceanSampleCount);
        PresentWorldView(session);
        ReconcileSelectedNativeShip();
        _androidRuntimeShipFillMilliseconds += ElapsedMilliseconds(started);
        _shipMotionPresentationRevision++;
        _fullPresentationUpdatedThisFrame = true;
    }

    private void ResetShipPresentationState()
    {
        _debugDraw.Clear();
        _lastOceanPresentationFrame = -1;
    }
}
