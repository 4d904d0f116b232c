namespace Divuvo.Shipyard.Store;

/// <summary>How a ship file opened.</summary>
public enum ShipyardLoad
{
    Opened = 0,
    Missing = 1,
    Newer = 2,
    Unreadable = 3,
}
