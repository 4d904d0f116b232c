namespace Divuvo.Catalogue;

/// <summary>The ships the player may pick, in menu order, resource "NativeData/player_ship_fleet".</summary>
public sealed class DivuvoPlayerShipFleetDocument
{
    public int SchemaVersion { get; set; }
    public string? DefaultShipId { get; set; }
    public string?[]? ShipIds { get; set; }
}
