using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>What the field reports ask of the simulation library itself rather than of the frame's snapshot: how its
/// scheduler and its presentation bridge are doing, and the owned runtime's clock. Only a session backed by the
/// library has these; the reports write their zero values without one.</summary>
internal interface IDivuvoLibraryDiagnostics
{
    /// <summary>Asks the library for its scheduler's state now; not while a batch runs.</summary>
    SchedulerInfo RefreshSchedulerInfo(bool requireLegacyFallback);

    /// <summary>Asks the library for its presentation bridge's counters now; not while a batch runs.</summary>
    PresentationBridgeInfo RefreshPresentationBridgeInfo();

    /// <summary>The scheduler's state as last asked.</summary>
    SchedulerInfo SchedulerInfo { get; }

    /// <summary>The presentation bridge's counters as last asked.</summary>
    PresentationBridgeInfo PresentationBridgeInfo { get; }

    /// <summary>The owned runtime's clock as last sampled.</summary>
    RuntimeClockStatus RuntimeClockStatus { get; }

    /// <summary>The last clock sample was taken, not refused for contention.</summary>
    bool RuntimeClockSampleFresh { get; }

    ulong RuntimeClockContentionCount { get; }
}
