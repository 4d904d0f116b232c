/*
 * Wraps a live host session and passes calls and property reads straight to it, apart from the
 * budgeted step, which counts completed ticks and throws once a request would go past the limit.
 * Code driving the wrapper therefore works on the inner session's real state until that point. The
 * count belongs to the wrapper, and the limit is fixed when it is built.
 */
using Divuvo.Host;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>A live session whose stepping fails once it has run a given number of frame ticks: a fault forced into
/// the simulation mid-play.</summary>
internal sealed class FaultingHostSession(IDivuvoHostSession inner, uint failAfterTicks) : IDivuvoHostSession
{
    /// <summary>
    /// Ticks that StepTicksBudgeted got back as completed. StepTicks and the preparation calls
    /// leave it alone, so work run through them does not use up the limit.
    /// </summary>
    private uint _stepped;

    public IDivuvoHostSession Inner => inner;

    public ulong SessionId => inner.SessionId;
    public BuildInfo BuildInfo => inner.BuildInfo;
    public SnapshotInfo SnapshotInfo => inner.SnapshotInfo;
    public bool HasAsyncWork => inner.HasAsyncWork;
    public bool RuntimeTransportEnabled => inner.RuntimeTransportEnabled;
    public EnvironmentState EnvironmentState => inner.EnvironmentState;
    public ShipRenderVertex[] RenderVertices => inner.RenderVertices;
    public int RenderVertexCount => inner.RenderVertexCount;
    public uint[] TriangleIndices => inner.TriangleIndices;
    public long TriangleIndexCount => inner.TriangleIndexCount;
    public DivuvoSnapshotCounters SnapshotCounters => inner.SnapshotCounters;
    public Vec2[] OceanSamples => inner.OceanSamples;
    public int OceanSampleCount => inner.OceanSampleCount;

    public Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor) =>
        inner.RequestSetting(settingId, value, out descriptor);

    public bool TrySetEnvironmentConfig(ref EnvironmentConfig config) => inner.TrySetEnvironmentConfig(ref config);

    public uint StepTicks(uint tickCount) => inner.StepTicks(tickCount);

    public uint StepTicksBudgeted(uint tickCount, double budgetMilliseconds)
    {
        // Checked on the ticks asked for, before the inner session is called, so a refused request
        // changes neither session nor count and fails again if repeated. With a limit of 10 and 8
        // done, a request for 2 runs and one for 3 throws.
        if (_stepped + tickCount > failAfterTicks)
        {
            throw new InvalidOperationException("Native step physics returned InternalError: forced fault");
        }

        uint completed = inner.StepTicksBudgeted(tickCount, budgetMilliseconds);
        // Adds what was completed, not what was asked: a request for 4 that completes 1 moves the
        // count by 1.
        _stepped += completed;
        return completed;
    }

    public void StepPreparationTicks(uint tickCount, bool finish) => inner.StepPreparationTicks(tickCount, finish);
    public void CompleteAsyncWork(bool requestTickBoundary) => inner.CompleteAsyncWork(requestTickBoundary);
    public void BeginAsyncPreparation(uint tickCount, bool finish) => inner.BeginAsyncPreparation(tickCount, finish);
    public bool TryCompleteAsyncWork(out uint completedTicks, out double elapsedMilliseconds) =>
        inner.TryCompleteAsyncWork(out completedTicks, out elapsedMilliseconds);
    public void ReadCoherentSnapshot() => inner.ReadCoherentSnapshot();

    public void DrainNativeEvents(IDivuvoNativeEventConsumer consumer) => inner.DrainNativeEvents(consumer);
    public FrameWorkInfo ReadFrameWorkInfo() => inner.ReadFrameWorkInfo();
    public void SetNativePackedPresentationEnabled(bool enabled) => inner.SetNativePackedPresentationEnabled(enabled);
    public void Dispose() => inner.Dispose();
}
