namespace PelwickNative.Simulation;

/// <summary>What the last step call did: ticks completed and the time they took, ns.</summary>
public readonly record struct StepTiming(int CompletedTicks, long ElapsedNanoseconds, ulong CompletedTick);
