namespace Divuvo.Shipyard.Model;

/// <summary>One cell of a block stamp, relative to the stamp's top-left.</summary>
public readonly record struct ShipyardStampCell(int C, int R, ShipyardMat Mat, string Part, int Tone);
