namespace Divuvo.Shipyard.Model;

/// <summary>A block standing on a kit ship: its stamp, mirror flag and offsets in cells from the kit's left
/// column and its deck row (negative rows rise above the deck).</summary>
public readonly record struct ShipyardKitBlock(string Stamp, bool Flip, int Dx, int Dy);
