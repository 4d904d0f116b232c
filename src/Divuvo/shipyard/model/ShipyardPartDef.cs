namespace Divuvo.Shipyard.Model;

/// <summary>The colours a part starts with: its own and its trims, 0xRRGGBB.</summary>
public sealed record ShipyardPartDef(uint Main, uint[] Trims);
