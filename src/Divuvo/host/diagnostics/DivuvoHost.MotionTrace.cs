/*
 * Collects one row of numbers per frame about camera, root and cloud motion and passes it to
 * DivuvoMotionTrace, which returns text to log when it has a line ready. The Record methods store
 * values in fields as they become known during the frame, and WriteMotionTraceRow gathers them
 * into fixed positions of a shared array. Cloud values must therefore be recorded before the row
 * is written, or the row repeats the earlier ones.
 */
using Divuvo.Engine.Logging;
using Divuvo.Presentation;

namespace Divuvo.Host;

// The motion trace: what the camera, the published poses, the delayed root and the clouds did in each frame,
// for reading judder off a device log. Off unless the launch option asks.
public sealed partial class DivuvoHost
{
    private bool _motionTraceEnabled;
    private readonly DivuvoMotionTrace _motionTraceRows = new();
    /// <summary>
    /// Reused for each row, so tracing does not allocate a new array every frame.
    /// </summary>
    private readonly double[] _motionTraceRow = new double[DivuvoMotionTrace.FieldCount];
    private bool _motionTraceAdoptedThisFrame;
    private double _motionTraceRootPosition;
    private double _motionTraceRootSimulationTime;
    private float _motionTraceCloudAlpha;
    private float _motionTraceCloudClock;
    private float _motionTraceCloudNativeX;
    private float _motionTraceCloudFlightX;
    private float _motionTraceCloudNdcX;
    /// <summary>
    /// The code here only ever adds to this count, so the difference between two rows tells how
    /// many cloud builds lie between them.
    /// </summary>
    private int _motionTraceCloudBuilds;

    internal bool MotionTraceEnabled => _motionTraceEnabled;

    /// <summary>
    /// Only the exact value 1 turns the trace on. The header is logged at once, ahead of any row.
    /// </summary>
    private void TryApplyMotionTraceLaunchOverride()
    {
        _motionTraceEnabled = ReadPerformanceExperimentExtra("divuvo_motion_trace") == "1";
        if (_motionTraceEnabled)
        {
            Log.Info(DivuvoMotionTrace.HeaderLine);
        }
    }

    private void RecordMotionTraceRoot(double position, double worldClock)
    {
        if (_motionTraceEnabled)
        {
            _motionTraceRootPosition = position;
            _motionTraceRootSimulationTime = worldClock;
        }
    }

    /// <summary>
    /// Stores the values whether or not the trace is on; a later build in the same frame overwrites
    /// them but still raises the count.
    /// </summary>
    private void RecordMotionTraceCloud(float alpha, float clock, float nativeX, float flightX, float ndcX)
    {
        _motionTraceCloudAlpha = alpha;
        _motionTraceCloudClock = clock;
        _motionTraceCloudNativeX = nativeX;
        _motionTraceCloudFlightX = flightX;
        _motionTraceCloudNdcX = ndcX;
        _motionTraceCloudBuilds++;
    }

    /// <summary>Writes this frame's row from what the world presentation did; a line goes to the log every third row.</summary>
    private void WriteMotionTraceRow(DivuvoWorldPresentation? world, float cameraX, float cameraY, float orthographicSize, ulong tick)
    {
        if (!_motionTraceEnabled)
        {
            return;
        }
        double[] r = _motionTraceRow;
        // Positions not written below must read zero, not a value from the last row. Without a
        // world this covers the root fields, 9 to 15.
        Array.Clear(r);
        r[0] = FrameCount;
        r[1] = RealTime;
        // Seconds to milliseconds, so a frame of 0.016 s is stored as 16.
        r[2] = App.Time.UnscaledDeltaTime * 1000.0;
        r[3] = cameraX;
        r[4] = cameraY;
        r[5] = orthographicSize;
        r[7] = tick;
        r[8] = _motionTraceAdoptedThisFrame ? 1 : 0;
        if (world is not null)
        {
            DivuvoDelayedRootShift root = world.Motion.Root;
            RecordMotionTraceRoot(root.PresentedRootPosition, root.PresentedSimulationTime);
            r[9] = _motionTraceRootPosition;
            r[10] = _motionTraceRootSimulationTime;
            r[11] = root.Timeline.BufferedLeadSeconds * 1000.0;
            r[12] = root.Timeline.PlaybackRate;
            r[13] = root.Timeline.LatestTick;
            r[15] = world.LastAlpha;
        }
        r[16] = _motionTraceCloudAlpha;
        r[17] = _motionTraceCloudClock;
        r[18] = _motionTraceCloudNativeX;
        r[19] = _motionTraceCloudFlightX;
        r[20] = _motionTraceCloudNdcX;
        r[21] = _motionTraceCloudBuilds;
        // Reset once the row has taken it, so an adoption marks a single row.
        _motionTraceAdoptedThisFrame = false;
        // The row is kept even when no line comes back; null only means there is nothing to log
        // yet.
        if (_motionTraceRows.AppendRow(r) is { } line)
        {
            Log.Info(line);
        }
    }
}
