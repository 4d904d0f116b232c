/*
 * Wraps one NativeSession and presents it to the host as a session, a snapshot source and a
 * diagnostics port. Create builds the native session and hands it to the private constructor; from
 * then on the members here forward to that same object, so its state and arrays are shared by
 * whoever holds the wrapper. Ticks are either stepped directly or begun as an asynchronous batch,
 * which is then polled with TryCompleteAsyncWork or finished with CompleteAsyncWork. Dispose
 * passes on to the native session.
 */
using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>The host's view of a live <see cref="NativeSession"/> of the simulation library.</summary>
public sealed partial class DivuvoPelwickHostSession : IDivuvoHostSession, IDivuvoSnapshotSource, IDivuvoLibraryDiagnostics
{
    /// <summary>
    /// Set once and disposed with this wrapper, so a reference obtained through Native, Library or
    /// a port shares its lifetime.
    /// </summary>
    private readonly NativeSession _native;

    private DivuvoPelwickHostSession(NativeSession native)
    {
        _native = native;
    }

    /// <summary>The session itself, for the features that talk to it directly.</summary>
    public NativeSession Native => _native;

    /// <summary>The library session as the host's own work drives it.</summary>
    internal IDivuvoHostLibrary Library => _native;

    public IDivuvoAttachedBombSession? AttachedBombPort => _native;

    SchedulerInfo IDivuvoLibraryDiagnostics.SchedulerInfo => _native.SchedulerInfo;

    PresentationBridgeInfo IDivuvoLibraryDiagnostics.PresentationBridgeInfo => _native.PresentationBridgeInfo;

    RuntimeClockStatus IDivuvoLibraryDiagnostics.RuntimeClockStatus => _native.RuntimeClockStatus;

    bool IDivuvoLibraryDiagnostics.RuntimeClockSampleFresh => _native.RuntimeClockSampleFresh;

    ulong IDivuvoLibraryDiagnostics.RuntimeClockContentionCount => _native.RuntimeClockContentionCount;

    ulong IDivuvoLibraryDiagnostics.RuntimeClockStartTick => _native.RuntimeClockStartTick;

    SchedulerInfo IDivuvoLibraryDiagnostics.RefreshSchedulerInfo(bool requireLegacyFallback) => _native.RefreshSchedulerInfo(requireLegacyFallback);

    PresentationBridgeInfo IDivuvoLibraryDiagnostics.RefreshPresentationBridgeInfo() => _native.RefreshPresentationBridgeInfo();

    void IDivuvoLibraryDiagnostics.ConfigureSchedulerForDevelopment(SchedulerMode mode, bool enableAdpf, AffinityPolicy affinityPolicy,
        uint fixedSimulationParallelism, uint fixedLightParallelism, ulong targetWorldNanoseconds, uint decisionWindowTicks, uint minimumDwellTicks) =>
        _native.ConfigureSchedulerForDevelopment(mode, enableAdpf, affinityPolicy, fixedSimulationParallelism, fixedLightParallelism,
            targetWorldNanoseconds, decisionWindowTicks, minimumDwellTicks);

    void IDivuvoLibraryDiagnostics.ConfigureViewSynchronizationDiagnostics(bool enabled) => _native.ConfigureViewSynchronizationDiagnostics(enabled);

    bool IDivuvoLibraryDiagnostics.ViewOnlyPayloadValidationEnabled
    {
        get => _native.ViewOnlyPayloadValidationEnabled;
        set => _native.ViewOnlyPayloadValidationEnabled = value;
    }

    /// <summary>
    /// The view is the live session itself, not a frozen copy, so what it shows changes as the
    /// session reads new snapshots.
    /// </summary>
    IDivuvoSnapshotView IDivuvoSnapshotSource.SnapshotView => _native;

    public ulong SessionId => _native.SessionId;

    public BuildInfo BuildInfo => _native.BuildInfo;

    public SnapshotInfo SnapshotInfo => _native.SnapshotInfo;

    public bool HasAsyncWork => _native.HasAsyncWork;

    /// <summary>The environment as the library reports it now (read afresh: the bootstrap checks it right after a
    /// step).</summary>
    public EnvironmentState EnvironmentState
    {
        get
        {
            // The refresh must come before the read, because the property below only returns what
            // the session already holds. Each get therefore costs a refresh.
            _native.RefreshEnvironmentState();
            return _native.EnvironmentState;
        }
    }

    public ShipRenderVertex[] RenderVertices => _native.ShipRenderVertices;

    /// <summary>
    /// Clamped to the array length so that a loop up to this count stays in bounds: a PositionCount
    /// of 500 over an array of 400 gives 400. The minimum is taken in uint and fits an int because
    /// an array length does.
    /// </summary>
    public int RenderVertexCount => (int)Math.Min(_native.SnapshotInfo.PositionCount, (uint)_native.ShipRenderVertices.Length);

    public uint[] TriangleIndices => _native.TriangleIndices;

    /// <summary>
    /// Clamped like the vertex count, but returned as a long.
    /// </summary>
    public long TriangleIndexCount => Math.Min(_native.TriangleIndexCount, (uint)_native.TriangleIndices.Length);

    public Vec2[] OceanSamples => _native.OceanSamples;

    /// <summary>
    /// The snapshot's ocean count is limited to the samples the array can hold, so an empty array
    /// gives 0.
    /// </summary>
    public int OceanSampleCount => (int)Math.Min(_native.SnapshotInfo.OceanSampleCount, (uint)_native.OceanSamples.Length);

    public DivuvoSnapshotCounters SnapshotCounters
    {
        get
        {
            // Read once into a local so that the four values below come from the same read of the
            // property.
            SnapshotPerformanceCounters counters = _native.SnapshotPerformance;
            return new DivuvoSnapshotCounters(counters.CompletedReadCount, counters.CopiedBytes, counters.ShipCopyTicks, counters.OceanCopyTicks);
        }
    }

    /// <summary>Creates and proves one session; a failure leaves nothing behind and throws.</summary>
    public static DivuvoPelwickHostSession Create(DivuvoNativeStartupData data)
    {
        // Rejects a null record before any native work starts; the byte arrays inside it are not
        // checked here.
        ArgumentNullException.ThrowIfNull(data);
        return new DivuvoPelwickHostSession(
            NativeSession.Create(data.StructuralJson, data.ElectricalJson, data.ShipDefinition, data.OceanFloorHeightMap,
                data.ReusableVfxBuffers));
    }

    /// <summary>
    /// This public method makes the direct call on either road. The explicit IDivuvoCommandPort
    /// version is the one that stages under the runtime, so the interface a caller goes through
    /// decides the route.
    /// </summary>
    public Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor) =>
        _native.RequestSetting(settingId, value, out descriptor);

    public bool TrySetEnvironmentConfig(ref EnvironmentConfig config) => _native.TrySetEnvironmentConfig(ref config);

    public uint StepTicks(uint tickCount)
    {
        // The requested count is returned once the call comes back; if it throws, no count is
        // reported.
        _native.StepTicks(tickCount);
        return tickCount;
    }

    /// <summary>
    /// Here the returned count comes from the library, whereas StepTicks echoes its argument.
    /// </summary>
    public uint StepTicksBudgeted(uint tickCount, double budgetMilliseconds) => _native.StepTicksBudgeted(tickCount, budgetMilliseconds);

    public void StepPreparationTicks(uint tickCount, bool finish) => _native.StepPreparationTicks(tickCount, finish);

    public void CompleteAsyncWork(bool requestTickBoundary) => _native.CompleteAsyncWork(requestTickBoundary);

    public void BeginAsyncPreparation(uint tickCount, bool finish) => _native.BeginAsyncPreparation(tickCount, finish);

    /// <summary>While set, a poll never finds the batch done, so it stays in flight until this is cleared or a
    /// caller waits for it. Lets a test put input in front of a running batch whatever the machine's speed.</summary>
    internal bool HoldAsyncCompletion { get; set; }

    public bool TryCompleteAsyncWork(out uint completedTicks, out double elapsedMilliseconds)
    {
        // The hold applies only while a batch is out; with none, the poll goes to the library as
        // usual. The zeros and false report no progress, and CompleteAsyncWork does not look at
        // the hold, so a waiting caller still gets through.
        if (HoldAsyncCompletion && _native.HasAsyncWork)
        {
            completedTicks = 0;
            elapsedMilliseconds = 0;
            return false;
        }

        return _native.TryCompleteAsyncWork(out completedTicks, out elapsedMilliseconds);
    }

    public void ReadCoherentSnapshot() => _native.ReadCoherentSnapshot();

    public FrameWorkInfo ReadFrameWorkInfo() => _native.ReadFrameWorkInfo();

    public void Dispose() => _native.Dispose();
}
