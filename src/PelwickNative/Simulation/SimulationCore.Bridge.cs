namespace PelwickNative.Simulation;

public sealed partial class SimulationCore
{
    /// <summary>Takes new environment parameters at once and publishes them under a new snapshot id without
    /// stepping, so the state the library reports and the streams it publishes never disagree.</summary>
    /// <returns>False while an asynchronous batch runs.</returns>
    public bool ApplyEnvironmentAndPublish(in EnvironmentParameters parameters)
    {
        if (AsyncPending)
        {
            return false;
        }

        SetEnvironment(parameters);
        ApplyEnvironment();
        Publish();
        return true;
    }

    /// <summary>A recentre moves the world by whole samples of the floor (m), so the floor and the sea keep their
    /// shape under every place.</summary>
    public const float RecentreStep = OceanFloor.SampleSpacing;

    /// <summary>Where the world's x = 0 lies in the sea the session began on (m).</summary>
    public double WorldOriginX { get; private set; }

    /// <summary>Moves the world by <paramref name="steps"/> × <see cref="RecentreStep"/> metres (positive: to the
    /// right) to recentre it on a ship, and publishes the moved state under a new snapshot id, same tick. The ships,
    /// what the tools left standing, the floor, the waves and the plants all move; nothing a ship feels changes.</summary>
    /// <returns>False while an asynchronous batch runs.</returns>
    public bool RebaseAndPublish(int steps)
    {
        if (AsyncPending)
        {
            return false;
        }

        if (steps == 0)
        {
            return true;
        }

        float offsetX = steps * RecentreStep;
        _primary.Translate(offsetX, 0f);
        _secondary?.Translate(offsetX, 0f);
        RebaseToolWorld(offsetX);
        _tow.Rebase(offsetX);
        _npcs.Rebase(offsetX);
        _effects.Rebase(offsetX);
        _floor.Shift(steps);
        _oceanFloorRevision = _floor.Revision;
        _oceanFloorTick = _completedTick;
        _ocean.Recentre(steps * (int)(RecentreStep / Ocean.SampleSpacing), _floor);
        _world.Recentre(offsetX, _floor);
        WorldOriginX -= offsetX;
        // The view the game asked for is a place in the world: it moves with it, so the sea published with the moved
        // state is the sea around the ship and not the sea where the ship used to be.
        lock (_commandLock)
        {
            _visible = (_visible with { CentreX = _visible.CentreX + offsetX }).Clamped();
            if (_pendingVisible is { } pending)
            {
                _pendingVisible = (pending with { CentreX = pending.CentreX + offsetX }).Clamped();
            }
        }

        // The kept pose stands where the ship was; blending across the move would sweep the hull over the sea.
        _poseCaptured = false;
        _poseInvalidated = true;
        Publish();
        return true;
    }
}
