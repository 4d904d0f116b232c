namespace Divuvo.Shipyard.Model;

/// <summary>A design part being placed.</summary>
public sealed class ShipyardPartGhost
{
    public string Id = "";
    public bool Flip;
    /// <summary>Grid column.</summary>
    public float X;
    /// <summary>The layout item where it would land, or null.</summary>
    public ShipyardItem? Landing;
    /// <summary>Floor index; -1 is on deck.</summary>
    public int Floor = -1;
    public bool Picked;
    public ShipyardMat Mat;
    public uint Paint;
    public float Dx;
}
