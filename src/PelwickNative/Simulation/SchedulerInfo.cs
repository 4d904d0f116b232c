namespace PelwickNative.Simulation;

/// <summary>How the core runs its work: the lanes it uses and the lamps it lights.</summary>
public readonly record struct SchedulerInfo(int MaximumParallelism, int SimLanes, int LightParallelism, int LampCount, int ActiveLampCount);
