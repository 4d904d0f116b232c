namespace Divuvo.Shipyard.Model;

/// <summary>How a material cell is laid out: plating, inner fill or open structure.</summary>
public enum ShipyardKind : byte
{
    None = 0,
    Skin = 1,
    Fill = 2,
    Open = 3,
}
