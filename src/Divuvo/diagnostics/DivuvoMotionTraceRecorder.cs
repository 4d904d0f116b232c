using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Presentation;

namespace Divuvo.Diagnostics;

/// <summary>
/// The motion trace: what the camera, the published poses, the delayed root and the clouds did in each frame, for
/// reading judder off a device log. Off unless the launch option asks.
/// </summary>
internal sealed class DivuvoMotionTraceRecorder
{
    private bool _enabled;
    private readonly DivuvoMotionTrace _rows = new();
    private readonly double[] _row = new double[DivuvoMotionTrace.FieldCount];
    private bool _adoptedThisFrame;
    private double _rootPosition = double.NaN;
    private double _rootSimulationTime = double.NaN;
    private long _lastCloudBuilds = -1;

    public bool Enabled => _enabled;

    /// <summary>The launch option: "1" switches the trace on and writes its header line.</summary>
    public void Configure(string? option)
    {
        _enabled = option == "1";
        _lastCloudBuilds = -1;
        if (_enabled)
        {
            Log.Info(DivuvoMotionTrace.HeaderLine);
        }
    }

    /// <summary>This frame's presentation adopted a newly published pose.</summary>
    public void MarkPoseAdopted() => _adoptedThisFrame = true;

    private void RecordRoot(double position, double worldClock)
    {
        if (_enabled)
        {
            _rootPosition = position;
            _rootSimulationTime = worldClock;
        }
    }

    /// <summary>Writes this frame's row from what the world presentation did; a line goes to the log every third row.</summary>
    public void WriteRow(int frame, double realTime, float unscaledDeltaSeconds, DivuvoWorldPresentation? world, float cameraX, float cameraY,
        float orthographicSize, double worldOriginX, ulong tick)
    {
        if (!_enabled)
        {
            return;
        }
        double[] r = _row;
        Array.Clear(r);
        r[0] = frame;
        r[1] = realTime;
        r[2] = unscaledDeltaSeconds * 1000.0;
        r[3] = cameraX;
        r[4] = cameraY;
        r[5] = orthographicSize;
        r[6] = worldOriginX;
        r[7] = tick;
        r[8] = _adoptedThisFrame ? 1 : 0;
        // Not a number until the delayed root first presented a position.
        r[9] = _rootPosition;
        r[10] = _rootSimulationTime;
        if (world is not null)
        {
            DivuvoDelayedRootShift root = world.Motion.Root;
            RecordRoot(root.PresentedRootPosition, root.PresentedSimulationTime);
            r[11] = root.Timeline.BufferedLeadSeconds * 1000.0;
            r[12] = root.Timeline.PlaybackRate;
            r[13] = root.Timeline.LatestTick;
            r[14] = world.Motion.Pose.LatestCenterX;
            r[15] = world.LastAlpha;
        }
        if (world is not null)
        {
            // The clouds as the sky presenter last drew them; the builds are this frame's (the presenter counts them all).
            DivuvoCloudPresentation clouds = world.Scene.Clouds;
            DivuvoCloudPresentation.TraceValues c = clouds.Trace;
            r[16] = c.Alpha;
            r[17] = c.Clock;
            r[18] = c.NativeX;
            r[19] = c.FlightX;
            r[20] = c.NdcX;
            // The first row has nothing to count from; a new presentation counts from its own start.
            long builds = clouds.BuildCount;
            r[21] = _lastCloudBuilds < 0 ? 0 : builds >= _lastCloudBuilds ? builds - _lastCloudBuilds : builds;
            _lastCloudBuilds = builds;
            r[22] = world.OceanUpdatedThisFrame ? 1 : 0;
            r[23] = c.GustDelta;
            r[24] = c.WindX;
            r[25] = c.Cloud0ScreenX;
            r[26] = c.NearCloudId;
            r[27] = c.NearCloudZ;
            r[28] = c.NearCloudScreenX;
            r[29] = c.NativeGust;
            r[30] = c.Delayed ? 1 : 0;
            r[31] = c.Delayed ? world.Motion.SkySimulationTime : double.NaN;
        }
        else
        {
            r[31] = double.NaN;
        }

        _adoptedThisFrame = false;
        if (_rows.AppendRow(r) is { } line)
        {
            Log.Info(line);
        }
    }
}
