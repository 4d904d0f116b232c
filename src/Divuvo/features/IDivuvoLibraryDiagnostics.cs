using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

/// <summary>What the diagnostics ask of and set in the simulation library itself rather than the frame's snapshot: how
/// its scheduler and its presentation bridge are doing, the owned runtime's clock, and the development switches of the
/// scheduler and the view synchronization. Only a session backed by the library has these; the reports write their
/// zero values without one.</summary>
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

    /// <summary>The owned runtime clock's executed tick when it started.</summary>
    ulong RuntimeClockStartTick => 0;

    /// <summary>Puts the scheduler in a development mode (an experiment's, or the scene's switches); not while a batch
    /// runs.</summary>
    void ConfigureSchedulerForDevelopment(SchedulerMode mode, bool enableAdpf, AffinityPolicy affinityPolicy,
        uint fixedSimulationParallelism, uint fixedLightParallelism, ulong targetWorldNanoseconds, uint decisionWindowTicks, uint minimumDwellTicks);

    /// <summary>Switches the view synchronization's own measurements on or off for the session.</summary>
    void ConfigureViewSynchronizationDiagnostics(bool enabled);

    /// <summary>A view-only change of the visible world is checked whole (true) or by its scalar invariants only.</summary>
    bool ViewOnlyPayloadValidationEnabled { get; set; }
}
