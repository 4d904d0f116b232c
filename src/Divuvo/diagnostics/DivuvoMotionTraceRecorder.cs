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
    private double _rootPosition;
    private double _rootSimulationTime;
    private float _cloudAlpha;
    private float _cloudClock;
    private float _cloudNativeX;
    private float _cloudFlightX;
    private float _cloudNdcX;
    private int _cloudBuilds;

    public bool Enabled => _enabled;

    /// <summary>The launch option: "1" switches the trace on and writes its header line.</summary>
    public void Configure(string? option)
    {
        _enabled = option == "1";
        if (_enabled)
        {
            Log.Info(DivuvoMotionTrace.HeaderLine);
        }
    }

    /// <summary>This frame's presentation adopted a newly published pose.</summary>
    public void MarkPoseAdopted() => _adoptedThisFrame = true;

    public void RecordCloud(float alpha, float clock, float nativeX, float flightX, float ndcX)
    {
        _cloudAlpha = alpha;
        _cloudClock = clock;
        _cloudNativeX = nativeX;
        _cloudFlightX = flightX;
        _cloudNdcX = ndcX;
        _cloudBuilds++;
    }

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
        if (world is not null)
        {
            DivuvoDelayedRootShift root = world.Motion.Root;
            RecordRoot(root.PresentedRootPosition, root.PresentedSimulationTime);
            r[9] = _rootPosition;
            r[10] = _rootSimulationTime;
            r[11] = root.Timeline.BufferedLeadSeconds * 1000.0;
            r[12] = root.Timeline.PlaybackRate;
            r[13] = root.Timeline.LatestTick;
            r[14] = world.Motion.Pose.LatestCenterX;
            r[15] = world.LastAlpha;
        }
        r[16] = _cloudAlpha;
        r[17] = _cloudClock;
        r[18] = _cloudNativeX;
        r[19] = _cloudFlightX;
        r[20] = _cloudNdcX;
        r[21] = _cloudBuilds;
        _adoptedThisFrame = false;
        if (_rows.AppendRow(r) is { } line)
        {
            Log.Info(line);
        }
    }
}
