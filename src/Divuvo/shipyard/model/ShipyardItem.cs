namespace Divuvo.Shipyard.Model;

/// <summary>One laid-out item of a design, positions in engine cells.</summary>
public sealed class ShipyardItem
{
    /// <summary>Placed part index, -1 for the hull and other items that are no placed part.</summary>
    public int Part = -1;
    public ShipyardSprite? Sprite;
    public float X;
    public float Y;
    public bool Supported;
    public float W;
    public float H;
    /// <summary>The floor it stands on: -1 the deck, k ≥ 1 the k-th of <see cref="Floors"/>.</summary>
    public int Floor = -1;
    public (float Left, float Right) Foot;
    /// <summary>The levels (engine y) its foot could stand on, the deck under it first, then the roofs above it that
    /// span its whole foot, lowest first.</summary>
    public List<float> Floors = [];
}
