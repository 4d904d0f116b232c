using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Support;

/// <summary>
/// A live session of the library behind a wrapper that passes every call on, for the tests that need the real
/// simulation behind the host and a little of their own on top; where the library is not needed,
/// <see cref="FakeHostSession"/> stands in for it. It counts how many wrapped sessions are alive at once, and what
/// else it does is chosen when it is made:
/// <list type="bullet">
/// <item><see cref="Asynchronous"/>: hands the host the live session's batches on the library's threads; without
/// it the host steps on the main thread. No other port is handed out.</item>
/// <item><see cref="FailAfterFrameTicks"/>: stepping fails once the frames have run that many ticks (a fault forced
/// into the simulation mid-play; the pre-settle does not count).</item>
/// </list>
/// </summary>
public sealed class WrappedHostSession : IDivuvoHostAsyncSession
{
    private static int s_live;
    private static int s_peak;
    private readonly IDivuvoHostAsyncSession _inner;
    private uint _stepped;
    private bool _disposed;

    public WrappedHostSession(IDivuvoHostAsyncSession inner)
    {
        _inner = inner;
        int live = Interlocked.Increment(ref s_live);
        s_peak = Math.Max(s_peak, live);
    }

    /// <summary>Wrapped sessions alive now.</summary>
    public static int Live => Volatile.Read(ref s_live);

    /// <summary>The most wrapped sessions alive at once since the last <see cref="ResetPeak"/>.</summary>
    public static int Peak => s_peak;

    public static void ResetPeak() => s_peak = Live;

    public bool Asynchronous { get; init; }

    public uint FailAfterFrameTicks { get; init; } = uint.MaxValue;

    public IDivuvoHostAsyncSession? AsyncPort => Asynchronous ? this : null;

    public ulong SessionId => _inner.SessionId;

    public BuildInfo BuildInfo => _inner.BuildInfo;

    public SnapshotInfo SnapshotInfo => _inner.SnapshotInfo;

    public bool HasAsyncWork => _inner.HasAsyncWork;

    public bool RuntimeTransportEnabled => _inner.RuntimeTransportEnabled;

    public EnvironmentState EnvironmentState => _inner.EnvironmentState;

    public ShipRenderVertex[] RenderVertices => _inner.RenderVertices;

    public int RenderVertexCount => _inner.RenderVertexCount;

    public uint[] TriangleIndices => _inner.TriangleIndices;

    public long TriangleIndexCount => _inner.TriangleIndexCount;

    public DivuvoSnapshotCounters SnapshotCounters => _inner.SnapshotCounters;

    public Vec2[] OceanSamples => _inner.OceanSamples;

    public int OceanSampleCount => _inner.OceanSampleCount;

    public Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor) =>
        _inner.RequestSetting(settingId, value, out descriptor);

    public bool TrySetEnvironmentConfig(ref EnvironmentConfig config) => _inner.TrySetEnvironmentConfig(ref config);

    // The forced fault comes on either road: a budgeted batch, or the whole batch a fake clock's frame asks for.
    public uint StepTicks(uint tickCount)
    {
        ThrowWhenFaultDue(tickCount);
        uint completed = _inner.StepTicks(tickCount);
        _stepped += completed;
        return completed;
    }

    public uint StepTicksBudgeted(uint tickCount, double budgetMilliseconds)
    {
        ThrowWhenFaultDue(tickCount);
        uint completed = _inner.StepTicksBudgeted(tickCount, budgetMilliseconds);
        _stepped += completed;
        return completed;
    }

    private void ThrowWhenFaultDue(uint tickCount)
    {
        if (_stepped + tickCount > FailAfterFrameTicks)
        {
            throw new InvalidOperationException("Native step physics returned InternalError: forced fault");
        }
    }

    public void StepPreparationTicks(uint tickCount, bool finish) => _inner.StepPreparationTicks(tickCount, finish);

    public void CompleteAsyncWork(bool requestTickBoundary) => _inner.CompleteAsyncWork(requestTickBoundary);

    public void BeginAsyncPreparation(uint tickCount, bool finish) => _inner.BeginAsyncPreparation(tickCount, finish);

    public bool TryCompleteAsyncWork(out uint completedTicks, out double elapsedMilliseconds) =>
        _inner.TryCompleteAsyncWork(out completedTicks, out elapsedMilliseconds);

    public void ReadCoherentSnapshot() => _inner.ReadCoherentSnapshot();

    public void DrainNativeEvents(IDivuvoNativeEventConsumer consumer) => _inner.DrainNativeEvents(consumer);

    public FrameWorkInfo ReadFrameWorkInfo() => _inner.ReadFrameWorkInfo();

    public void SetNativePackedPresentationEnabled(bool enabled) => _inner.SetNativePackedPresentationEnabled(enabled);

    public void BeginAsyncTicks(uint tickCount) => _inner.BeginAsyncTicks(tickCount);

    public AsyncStepInfo GetAsyncStepInfo() => _inner.GetAsyncStepInfo();

    public void SetPaused(bool paused) => _inner.SetPaused(paused);

    public void NeutralizeControlsForPause() => _inner.NeutralizeControlsForPause();

    public void Dispose()
    {
        _inner.Dispose();
        if (!_disposed)
        {
            _disposed = true;
            Interlocked.Decrement(ref s_live);
        }
    }
}
