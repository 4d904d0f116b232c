using Divuvo.Shipyard.Draw;

namespace Divuvo.Shipyard.Model;

/// <summary>A shipyard picture: RGBA pixels (row 0 at the top) with the body mask and the
/// deck line the model builds ships from.</summary>
public sealed class ShipyardSprite
{
    public ShipyardArtPart? Def;
    public int W;
    public int H;
    /// <summary>Pixels per engine cell; 16 for drawn sprites.</summary>
    public float Ppc;
    public Rgba32[]? Px;
    /// <summary>Per pixel: the pixel is part of the physical body.</summary>
    public bool[]? Solid;
    /// <summary>Per pixel material codes (0 = the part's own material); null when absent.</summary>
    public byte[]? Mat;
    /// <summary>Per column: pixel row of the deck line, NaN off the hull.</summary>
    public float[]? Deck;
    public float Keel;
    /// <summary>Texture made from the pixels when the picture is shown; released on cache eviction.</summary>
    public ShipyardTexture? Full;
}
