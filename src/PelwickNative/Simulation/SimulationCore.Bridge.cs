namespace PelwickNative.Simulation;

public sealed partial class SimulationCore
{
    /// <summary>Takes new environment parameters at once and publishes them under a new snapshot id without
    /// stepping, so the state the library reports and the streams it publishes never disagree.</summary>
    /// <returns>False while an asynchronous batch runs.</returns>
    public bool ApplyEnvironmentAndPublish(in EnvironmentParameters parameters)
    {
        if (AsyncPending) return false;
        SetEnvironment(parameters);
        ApplyEnvironment();
        Publish();
        return true;
    }

    /// <summary>Runs <paramref name="ticks"/> ticks like <see cref="Step"/>, keeping the primary ship's positions as they
    /// were before the last of them in <paramref name="previous"/>, so a motion history can blend the final tick.</summary>
    /// <returns>False while an asynchronous batch runs.</returns>
    public bool StepKeepingPrevious(int ticks, Span<System.Numerics.Vector2> previous)
    {
        if (ticks < 1 || AsyncPending) return false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < ticks - 1; i++) RunTick(settling: false);
        _primary.CopyPositions(previous);
        RunTick(settling: false);
        Publish();
        _lastStep = new StepTiming(ticks, Nanoseconds(start), _completedTick);
        return true;
    }

    /// <summary>Moves the primary ship by <paramref name="offsetX"/> metres (the world is recentred on it) and
    /// publishes the moved state under a new snapshot id, same tick.</summary>
    /// <returns>False while an asynchronous batch runs.</returns>
    public bool RebaseAndPublish(float offsetX)
    {
        if (AsyncPending || !float.IsFinite(offsetX)) return false;
        _primary.Translate(offsetX, 0f);
        // The secondary ship and what the tools left standing move with the world.
        _secondary?.Translate(offsetX, 0f);
        RebaseToolWorld(offsetX);
        Publish();
        return true;
    }
}
