namespace Divuvo.Shipyard.Model;

/// <summary>What kind of edit the work just made, for the yard's sounds.</summary>
public enum ShipyardEdit
{
    Cells,
    Erase,
    Paint,
    Part,
    Fix,
}
