namespace Divuvo.Shipyard.Draw.Drawn;

public static partial class ShipyardDrawn
{
    /// <summary>The colours a hull is painted in.</summary>
    public sealed class Look
    {
        public ShipyardRgba Top, Bottom, Band, Line, Boot;
        public bool HasBand, HasLine, Planks, Grain, Glass, Anchor, Fenders;
        public float BandH;
        public string? Ports;
    }
}
