using Divuvo.Native;

namespace Divuvo.Host;

/// <summary>What one native session is created from: the two material tables, the ship definition and the floor;
/// and, when the host reuses them, the effect buffers it lends the session.</summary>
public sealed record DivuvoNativeStartupData(byte[] StructuralJson, byte[] ElectricalJson, byte[] ShipDefinition, byte[] OceanFloorHeightMap)
{
    public NativeSessionReusableBuffers? ReusableVfxBuffers { get; init; }
}
