namespace Divuvo.Shipyard.Model;

/// <summary>Where the wheel editor resumes, saved with a ship.</summary>
public readonly record struct ShipyardSpot(int Step, int Section);
