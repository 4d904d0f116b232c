/*
 * Pairs a ship's picker picture with the digest of its source exterior, which the catalogue must
 * match.
 */
namespace Divuvo.Catalogue;

public sealed class DivuvoPlayerShipThumbnailEntry
{
    public string? ShipId { get; set; }
    public string? ResourcePath { get; set; }
    public string? SourceExteriorSha256 { get; set; }
    public string? ThumbnailSha256 { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
}
