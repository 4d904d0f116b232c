namespace Divuvo.Shipyard.Model;

/// <summary>What a ship picture is painted for: the exterior picture at sea, or the yard's board and previews.</summary>
public enum PaintFor
{
    Game = 0,
    Yard = 1,
}
