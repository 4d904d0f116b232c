namespace PelwickNative.Simulation;

/// <summary>What the last step call did: ticks completed and the time they took, ns, with its parts: the ticks
/// themselves (world), the ships' substeps inside them (spring), copying the snapshot out (snapshot) and the longest
/// single tick.</summary>
public readonly record struct StepTiming(int CompletedTicks, long ElapsedNanoseconds, ulong CompletedTick, long WorldNanoseconds = 0,
    long SpringNanoseconds = 0, long SnapshotNanoseconds = 0, long MaxWorldNanoseconds = 0);
