/*
 * Pairs a ship id with a control id and compares both by value, so it can key hash collections.
 */
namespace Divuvo.Tools.WorldTool;

/// <summary>One electrical control of one ship.</summary>
public readonly struct ElectricalControlKey : IEquatable<ElectricalControlKey>
{
    public ElectricalControlKey(uint shipId, ulong controlId)
    {
        ShipId = shipId;
        ControlId = controlId;
    }

    public uint ShipId { get; }

    public ulong ControlId { get; }

    public bool Equals(ElectricalControlKey other) => ShipId == other.ShipId && ControlId == other.ControlId;

    public override bool Equals(object? obj) => obj is ElectricalControlKey other && Equals(other);

    /// <summary>
    /// Folds in both halves of ControlId; for one ship, 0 and 0x100000001 hash alike, and Equals
    /// tells them apart.
    /// </summary>
    public override int GetHashCode() => unchecked((int)((ShipId * 397u) ^ (uint)ControlId ^ (uint)(ControlId >> 32)));
}
