namespace Divuvo.Shipyard;

/// <summary>One electrical element to write: a cell, its electrical colour key (0xRRGGBB), the
/// flags of the format (<see cref="ShipyardWriter.FlagPrimary"/> and the others) and its circuit group.</summary>
public readonly record struct ShipyardWriterElement(int X, int Y, uint ColourKey, ushort Flags = 0, ushort Group = 0);
