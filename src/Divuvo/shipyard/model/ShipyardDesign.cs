namespace Divuvo.Shipyard.Model;

/// <summary>The design a grid was built from: its hull style or drawn hull id.</summary>
public sealed class ShipyardDesign
{
    /// <summary>Hull style id, or a drawn hull id.</summary>
    public string Hull = "";

    /// <summary>The design was given as a starting sample.</summary>
    public bool Gift;

    public bool Detached;

    public ShipyardDesign Clone() => (ShipyardDesign)MemberwiseClone();
}
