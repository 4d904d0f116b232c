namespace Divuvo.Shipyard.Model;

/// <summary>Outcome of a bucket fill.</summary>
public enum ShipyardFillResult
{
    None = 0,
    Same = 1,
    Ok = 2,
    Open = 3,
}
