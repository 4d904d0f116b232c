namespace Divuvo.Shipyard.Model;

/// <summary>A block stamp being placed on the grid.</summary>
public sealed class ShipyardGhost
{
    public ShipyardStamp Stamp = new();
    public bool Flip;
    /// <summary>Top-left cell.</summary>
    public int C, R;
    /// <summary>It snaps to a fitting place.</summary>
    public bool Snap;
    /// <summary>It lies inside the grid.</summary>
    public bool Inside;
    /// <summary>It was lifted off the ship rather than taken from the tray.</summary>
    public bool Picked;
}
