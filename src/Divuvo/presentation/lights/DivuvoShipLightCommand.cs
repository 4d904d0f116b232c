namespace Divuvo.Presentation;

/// <summary>One wanted lamp switch position, for the snapshot it was decided on: the host submits it as an electrical control.</summary>
public readonly record struct DivuvoShipLightCommand(ulong SessionId, ulong SnapshotId, uint ShipId, ulong ControlId, int ElectricalDescriptorIndex, bool Enabled);
