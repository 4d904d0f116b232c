namespace Divuvo.Shipyard;

/// <summary>One rope to write between two filled cells, made of a structural material (0xRRGGBB).</summary>
public readonly record struct ShipyardWriterRope(int X0, int Y0, int X1, int Y1, uint ColourKey);
