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
        _effects.Rebase(offsetX);
        // The kept pose stands where the ship was; blending across the move would sweep the hull over the sea.
        _poseCaptured = false;
        _poseInvalidated = true;
        Publish();
        return true;
    }
}
