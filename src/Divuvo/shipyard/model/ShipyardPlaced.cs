namespace Divuvo.Shipyard.Model;

/// <summary>A part placed on a design: its id, mirror flag, grid column of its left edge with an offset in
/// engine cells, the floor it stands on (-1 the deck), and its own material and paint (0 = its own).</summary>
public sealed class ShipyardPlaced
{
    public string Id = "";
    public bool Flip;
    public int X;
    public float Dx;
    public int Floor = -1;
    public ShipyardMat Mat;
    public uint Paint;

    public ShipyardPlaced Clone() => (ShipyardPlaced)MemberwiseClone();

    public bool SameAs(ShipyardPlaced o) =>
        Id == o.Id && Flip == o.Flip && X == o.X && Dx == o.Dx && Floor == o.Floor && Mat == o.Mat && Paint == o.Paint;
}
