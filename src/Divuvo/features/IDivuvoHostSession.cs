using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

/// <summary>The native session as the host drives it: creation happens in the factory, everything else here. One
/// instance is one session; disposing it releases the native side.</summary>
/// <remarks>The host reaches the simulation only through this, so a test can put a session of its own (or a faulting
/// wrapper) behind the same frame loop. What a session can do beyond stepping and reading it hands out as narrow
/// ports (null when it cannot), which the host asks for once when the session starts.</remarks>
public interface IDivuvoHostSession : IDisposable
{
    /// <summary>Play and preparation batches on the library's threads; null when the session steps only on the
    /// main thread.</summary>
    IDivuvoHostAsyncSession? AsyncPort => this as IDivuvoHostAsyncSession;

    /// <summary>The ship registry and ship commands; null for a session of one ship.</summary>
    IDivuvoHostShipSession? ShipPort => this as IDivuvoHostShipSession;

    /// <summary>The structural streams of the last coherent snapshot; null when the session has none.</summary>
    IDivuvoHostStructureSession? StructurePort => this as IDivuvoHostStructureSession;

    /// <summary>The world events of the HUD's cards; null when the session cannot start them.</summary>
    IDivuvoWorldEventSession? WorldEventPort => this as IDivuvoWorldEventSession;

    /// <summary>The bombs fixed to the ships and their detonate commands; null when the session has none.</summary>
    IDivuvoAttachedBombSession? AttachedBombPort => this as IDivuvoAttachedBombSession;

    /// <summary>The session's snapshot as features read it; null for a session without one.</summary>
    internal IDivuvoSnapshotView? SnapshotPort => this as IDivuvoSnapshotView ?? (this as IDivuvoSnapshotSource)?.SnapshotView;

    /// <summary>What the diagnostics ask of the library itself; null for a session not backed by it.</summary>
    internal IDivuvoLibraryDiagnostics? DiagnosticsPort => this as IDivuvoLibraryDiagnostics;

    ulong SessionId { get; }

    BuildInfo BuildInfo { get; }

    /// <summary>Envelope of the last coherent snapshot read.</summary>
    SnapshotInfo SnapshotInfo { get; }

    bool HasAsyncWork { get; }

    bool RuntimeTransportEnabled { get; }

    EnvironmentState EnvironmentState { get; }

    /// <summary>Render vertices of the last coherent snapshot; <see cref="RenderVertexCount"/> of them are valid.</summary>
    ShipRenderVertex[] RenderVertices { get; }

    int RenderVertexCount { get; }

    /// <summary>Triangle indices of the last coherent snapshot; <see cref="TriangleIndexCount"/> of them are valid.</summary>
    uint[] TriangleIndices { get; }

    long TriangleIndexCount { get; }

    DivuvoSnapshotCounters SnapshotCounters { get; }

    /// <summary>Ocean surface points (x, height) of the last coherent snapshot; <see cref="OceanSampleCount"/> are valid.</summary>
    Vec2[] OceanSamples { get; }

    int OceanSampleCount { get; }

    Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor);

    bool TrySetEnvironmentConfig(ref EnvironmentConfig config);

    /// <summary>Steps all ticks; returns the ticks completed.</summary>
    uint StepTicks(uint tickCount);

    /// <summary>Steps up to the tick count within the budget (milliseconds); returns the ticks completed, at least
    /// one when any was asked.</summary>
    uint StepTicksBudgeted(uint tickCount, double budgetMilliseconds);

    void StepPreparationTicks(uint tickCount, bool finish);

    void CompleteAsyncWork(bool requestTickBoundary);

    /// <summary>Begins preparation ticks that run in the library while frames go on; the last chunk finishes them.</summary>
    void BeginAsyncPreparation(uint tickCount, bool finish);

    /// <summary>Polls the asynchronous work; true once it completed, with its ticks and native milliseconds.</summary>
    bool TryCompleteAsyncWork(out uint completedTicks, out double elapsedMilliseconds);

    void ReadCoherentSnapshot();

    /// <summary>Drains one page of outcomes, then one of tool results, into the consumer and acknowledges them, so
    /// the library may free what it retained for them.</summary>
    void DrainNativeEvents(IDivuvoNativeEventConsumer consumer);

    FrameWorkInfo ReadFrameWorkInfo();

    void SetNativePackedPresentationEnabled(bool enabled);
}
