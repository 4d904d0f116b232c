/*
 * Wraps a session so that tests can see whether a host ever keeps two alive at once. The
 * constructor adds to a static count and raises the peak, Dispose takes the session off again, and
 * all other members forward to the wrapped session. The counters are shared by all instances in
 * the process, so a test calls ResetPeak before the part it measures and reads Peak after it.
 */
using Divuvo.Host;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>Passes every call to a live session and counts how many live sessions exist at once.</summary>
public sealed class CountingHostSession : IDivuvoHostAsyncSession
{
    private static int s_live;
    private static int s_peak;
    private readonly IDivuvoHostAsyncSession _inner;
    /// <summary>
    /// Lets a repeated Dispose lower the shared count just once; otherwise Live would drop below
    /// the real number of sessions.
    /// </summary>
    private bool _disposed;

    public CountingHostSession(IDivuvoHostAsyncSession inner)
    {
        _inner = inner;
        // Counting starts at the wrapping, not when the inner session was made. Disposing the old
        // session before wrapping a new one keeps the peak at 1; wrapping the new one first raises
        // it to 2.
        int live = Interlocked.Increment(ref s_live);
        s_peak = Math.Max(s_peak, live);
    }

    public static int Live => Volatile.Read(ref s_live);

    public static int Peak => s_peak;

    /// <summary>
    /// Starts from the sessions alive now, not from zero, so one left open by earlier code still
    /// counts towards the new peak.
    /// </summary>
    public static void ResetPeak() => s_peak = Live;

    public ulong SessionId => _inner.SessionId;

    public BuildInfo BuildInfo => _inner.BuildInfo;

    public SnapshotInfo SnapshotInfo => _inner.SnapshotInfo;

    public bool HasAsyncWork => _inner.HasAsyncWork;

    public bool RuntimeTransportEnabled => _inner.RuntimeTransportEnabled;

    public EnvironmentState EnvironmentState => _inner.EnvironmentState;

    /// <summary>
    /// Read through on each access and never cached, so callers see what the inner session holds at
    /// that moment.
    /// </summary>
    public ShipRenderVertex[] RenderVertices => _inner.RenderVertices;

    public int RenderVertexCount => _inner.RenderVertexCount;

    public uint[] TriangleIndices => _inner.TriangleIndices;

    public long TriangleIndexCount => _inner.TriangleIndexCount;

    public DivuvoSnapshotCounters SnapshotCounters => _inner.SnapshotCounters;

    public Vec2[] OceanSamples => _inner.OceanSamples;

    public int OceanSampleCount => _inner.OceanSampleCount;

    public Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor) => _inner.RequestSetting(settingId, value, out descriptor);

    public bool TrySetEnvironmentConfig(ref EnvironmentConfig config) => _inner.TrySetEnvironmentConfig(ref config);

    public uint StepTicks(uint tickCount) => _inner.StepTicks(tickCount);

    public uint StepTicksBudgeted(uint tickCount, double budgetMilliseconds) => _inner.StepTicksBudgeted(tickCount, budgetMilliseconds);

    public void StepPreparationTicks(uint tickCount, bool finish) => _inner.StepPreparationTicks(tickCount, finish);

    public void CompleteAsyncWork(bool requestTickBoundary) => _inner.CompleteAsyncWork(requestTickBoundary);

    public void ReadCoherentSnapshot() => _inner.ReadCoherentSnapshot();

    public void DrainNativeEvents(IDivuvoNativeEventConsumer consumer) => _inner.DrainNativeEvents(consumer);

    public FrameWorkInfo ReadFrameWorkInfo() => _inner.ReadFrameWorkInfo();

    public void SetNativePackedPresentationEnabled(bool enabled) => _inner.SetNativePackedPresentationEnabled(enabled);

    public void BeginAsyncTicks(uint tickCount) => _inner.BeginAsyncTicks(tickCount);

    public void BeginAsyncPreparation(uint tickCount, bool finish) => _inner.BeginAsyncPreparation(tickCount, finish);

    public bool TryCompleteAsyncWork(out uint completedTicks, out double elapsedMilliseconds) => _inner.TryCompleteAsyncWork(out completedTicks, out elapsedMilliseconds);

    public AsyncStepInfo GetAsyncStepInfo() => _inner.GetAsyncStepInfo();

    public void SetPaused(bool paused) => _inner.SetPaused(paused);

    public void NeutralizeControlsForPause() => _inner.NeutralizeControlsForPause();

    public void Dispose()
    {
        // The inner session goes first, so it counts as live until its own Dispose has returned;
        // if that throws, the count is not lowered. A second call is still forwarded to the inner
        // session.
        _inner.Dispose();
        if (!_disposed)
        {
            _disposed = true;
            Interlocked.Decrement(ref s_live);
        }
    }
}
