namespace PelwickNative.Simulation;

public sealed partial class SimulationCore
{
    private ShipBody? _secondary;
    private ShipSlotStatus _secondaryStatus;
    private ulong _registryRevision = 1;
    private ulong _lastSecondaryTopology;

    /// <summary>Raised whenever a ship is added or taken away.</summary>
    public ulong ShipRegistryRevision => _registryRevision;

    /// <summary>The secondary ship, when one is afloat.</summary>
    public ShipBody? SecondaryShip => _secondary;
    public ShipSlotStatus SecondaryStatus => _secondaryStatus;

    /// <summary>Launches a second ship of the primary's design centred on <paramref name="centreX"/> (m);
    /// false when one is afloat already, the position is not in the world, or an async batch runs.</summary>
    public bool AddSecondaryShip(float centreX)
    {
        float half = SimulationConstants.WorldSpanX * 0.5f;
        if (AsyncPending || _secondary is not null || !float.IsFinite(centreX) || MathF.Abs(centreX) > half - 200f)
        {
            return false;
        }

        _secondary = new ShipBody(1, _definition, _materials, centreX, gravityShare: _floor.GravityShare) { Physics = _physics };
        _secondaryStatus = ShipSlotStatus.Active;
        _lastSecondaryTopology = 0;
        _registryRevision++;
        return true;
    }

    /// <summary>Takes the secondary ship away, leaving its slot marked removed; false without one.</summary>
    public bool RemoveSecondaryShip()
    {
        if (AsyncPending || _secondary is null)
        {
            return false;
        }

        _secondary = null;
        _secondaryStatus = ShipSlotStatus.Removed;
        _registryRevision++;
        _structuralRevision++;
        return true;
    }

    /// <summary>The ship with <paramref name="id"/> (0 the primary, 1 the secondary), or null when none is afloat.</summary>
    internal ShipBody? ShipById(uint id) => id == 0 ? _primary : id == 1 ? _secondary : null;
}
