namespace Divuvo.Shipyard.View;

/// <summary>A free spot for a part: engine x and the level (engine y) its foot would stand on, and the floor it
/// would stand on there (-1 the deck, k ≥ 1 a roof).</summary>
public readonly record struct ShipyardPartSpot(float X, float Y, int Floor);
