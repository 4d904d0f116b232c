/*
 * Wraps a FakeHostSession and passes stepping, snapshots, settings and asynchronous work straight
 * through to it. Only the transport flag, the reported environment and the world events are
 * answered here, from properties a test may change at any time. The host reads them afresh through
 * the interface, so a change shows at its next query.
 */
using Divuvo.Host;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>A fake session whose runtime transport can be switched on once the host runs, so receipt answers can be
/// given to the host without running the owned runtime; its environment can be set and its world events recorded.</summary>
internal sealed class TransportFlagSession(DivuvoNativeStartupData data) : IDivuvoHostSession, IDivuvoWorldEventSession
{
    /// <summary>
    /// Built from the same start-up data the host supplies, and disposed together with this
    /// wrapper.
    /// </summary>
    private readonly FakeHostSession _inner = new(data);

    /// <summary>
    /// Starts false. Switching it changes only the answer of RuntimeTransportEnabled; ticks still
    /// go through the inner session.
    /// </summary>
    public bool Transport { get; set; }

    public ulong SessionId => _inner.SessionId;

    public BuildInfo BuildInfo => _inner.BuildInfo;

    public SnapshotInfo SnapshotInfo => _inner.SnapshotInfo;

    public bool HasAsyncWork => _inner.HasAsyncWork;

    public bool RuntimeTransportEnabled => Transport;

    /// <summary>
    /// Null falls back to the inner session's environment. A value replaces that environment as a
    /// whole.
    /// </summary>
    public EnvironmentState? Environment { get; set; }

    public List<string> WorldEvents { get; } = new();

    /// <summary>
    /// Set to false to have events refused. They are still recorded.
    /// </summary>
    public bool WorldEventsAccepted { get; set; } = true;

    public EnvironmentState EnvironmentState => Environment ?? _inner.EnvironmentState;

    /// <summary>
    /// The request id becomes part of the entry, so id 7 is recorded as "storm 7"; the other two
    /// events carry no id.
    /// </summary>
    public bool TryStartStorm(ulong requestId) => Record("storm " + requestId);

    public bool TryTriggerRogueWave() => Record("rogue_wave");

    public bool TryTriggerTsunami() => Record("tsunami");

    public ShipRenderVertex[] RenderVertices => _inner.RenderVertices;

    public int RenderVertexCount => _inner.RenderVertexCount;

    public uint[] TriangleIndices => _inner.TriangleIndices;

    public long TriangleIndexCount => _inner.TriangleIndexCount;

    public DivuvoSnapshotCounters SnapshotCounters => _inner.SnapshotCounters;

    public Vec2[] OceanSamples => _inner.OceanSamples;

    public int OceanSampleCount => _inner.OceanSampleCount;

    public Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor) =>
        _inner.RequestSetting(settingId, value, out descriptor);

    /// <summary>
    /// Reaches the inner session only: while Environment is set, EnvironmentState goes on reporting
    /// that value.
    /// </summary>
    public bool TrySetEnvironmentConfig(ref EnvironmentConfig config) => _inner.TrySetEnvironmentConfig(ref config);

    public uint StepTicks(uint tickCount) => _inner.StepTicks(tickCount);

    public uint StepTicksBudgeted(uint tickCount, double budgetMilliseconds) => _inner.StepTicksBudgeted(tickCount, budgetMilliseconds);

    public void StepPreparationTicks(uint tickCount, bool finish) => _inner.StepPreparationTicks(tickCount, finish);

    public void CompleteAsyncWork(bool requestTickBoundary) => _inner.CompleteAsyncWork(requestTickBoundary);

    public void BeginAsyncPreparation(uint tickCount, bool finish) => _inner.BeginAsyncPreparation(tickCount, finish);

    public bool TryCompleteAsyncWork(out uint completedTicks, out double elapsedMilliseconds) =>
        _inner.TryCompleteAsyncWork(out completedTicks, out elapsedMilliseconds);

    public void ReadCoherentSnapshot() => _inner.ReadCoherentSnapshot();

    public void DrainNativeEvents(IDivuvoNativeEventConsumer consumer) => _inner.DrainNativeEvents(consumer);

    public FrameWorkInfo ReadFrameWorkInfo() => _inner.ReadFrameWorkInfo();

    public void SetNativePackedPresentationEnabled(bool enabled) => _inner.SetNativePackedPresentationEnabled(enabled);

    public void Dispose() => _inner.Dispose();

    /// <summary>
    /// Adds the entry before answering, so the list shows what the host attempted and not just what
    /// was accepted.
    /// </summary>
    private bool Record(string worldEvent)
    {
        WorldEvents.Add(worldEvent);
        return WorldEventsAccepted;
    }
}
