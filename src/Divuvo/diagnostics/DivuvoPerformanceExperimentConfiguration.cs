using static Divuvo.Native.NativeApi;

namespace Divuvo.Diagnostics;

/// <summary>A measuring run asked for at launch: the library's scheduler fixed, optionally the reference ship, a
/// quiet sea and one scripted storm, all on fixed seeds.</summary>
internal sealed class DivuvoPerformanceExperimentConfiguration
{
    public SchedulerMode Mode { get; init; }

    /// <summary>Simulation lanes of a fixed scheduler, 1 to 3.</summary>
    public uint SimLanes { get; init; } = 1;

    /// <summary>Light parallelism of a fixed scheduler, 1 to 3.</summary>
    public uint LightParallelism { get; init; } = 1;

    public bool Titanic { get; init; }

    /// <summary>No automatic environment events.</summary>
    public bool Quiet { get; init; }

    /// <summary>One storm queued at the start of each session.</summary>
    public bool Storm { get; init; }

    /// <summary>"adaptive", or "fixed:" with the lanes and the light parallelism.</summary>
    public string Label { get; init; } = "";
}
