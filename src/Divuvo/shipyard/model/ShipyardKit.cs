namespace Divuvo.Shipyard.Model;

/// <summary>A kit ship's hull parameters as stored on its grid.</summary>
public sealed class ShipyardKit
{
    public string Type = "";
    public int Len;
    public int H;
    public int X0;
    public int Bow;
    public int Stern;
    public bool Detached;

    public ShipyardKit Clone() => (ShipyardKit)MemberwiseClone();
}
