namespace Divuvo.Catalogue;

/// <summary>The picker thumbnails of the fleet, resource "NativeData/player_ship_thumbnails".</summary>
public sealed class DivuvoPlayerShipThumbnailDocument
{
    public string? Schema { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    public DivuvoPlayerShipThumbnailEntry?[]? Entries { get; set; }
}
