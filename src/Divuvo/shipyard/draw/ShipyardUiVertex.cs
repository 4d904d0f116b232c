using System.Numerics;

namespace Divuvo.Shipyard.Draw;

/// <summary>One vertex of a UI mesh: local position (y up) and a 32-bit colour.</summary>
public readonly record struct ShipyardUiVertex(Vector3 Position, Rgba32 Colour);
