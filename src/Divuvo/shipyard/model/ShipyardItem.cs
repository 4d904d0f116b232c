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
    public int Floor = -1;
    public (float Left, float Right) Foot;
}
