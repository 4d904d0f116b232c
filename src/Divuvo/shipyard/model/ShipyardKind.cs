namespace Divuvo.Shipyard.Model;

/// <summary>How a material cell is laid out: plating, inner fill or open structure; within a drawn hull, the plates of
/// a watertight bulkhead and the door low in each, which its breaker opens once the hull has broken apart.</summary>
public enum ShipyardKind : byte
{
    None = 0,
    Skin = 1,
    Fill = 2,
    Open = 3,
    Bulkhead = 4,
    Door = 5,
}
