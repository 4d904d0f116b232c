namespace Divuvo.Shipyard.Model;

/// <summary>Material of a grid cell; 0 is an empty cell.</summary>
public enum ShipyardMat : byte
{
    None = 0,
    Steel = 1,
    Wood = 2,
    Glass = 3,
    Rubber = 4,
    Balsa = 5,
    Ballast = 6,
    Canvas = 7,
    Powder = 8,
    Fuel = 9,
}
