namespace Divuvo.Host;

/// <summary>What one native session is created from: the two material tables, the ship definition and the floor.</summary>
public sealed record DivuvoNativeStartupData(byte[] StructuralJson, byte[] ElectricalJson, byte[] ShipDefinition, byte[] OceanFloorHeightMap);
