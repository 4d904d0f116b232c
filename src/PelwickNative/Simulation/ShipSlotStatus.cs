namespace PelwickNative.Simulation;

/// <summary>State of a ship slot in the registry.</summary>
public enum ShipSlotStatus : byte
{
    Empty,
    Active,
    /// <summary>A ship that was there and has been taken away.</summary>
    Removed,
}
