namespace Divuvo.Shipyard.Model;

/// <summary>What the pre-launch estimate says the ship will do at sea.</summary>
public enum ShipyardVerdict
{
    None = 0,
    Float = 1,
    Sink = 2,
    Flip = 3,
}
