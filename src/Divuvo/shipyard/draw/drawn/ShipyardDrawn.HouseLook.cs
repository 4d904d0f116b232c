namespace Divuvo.Shipyard.Draw.Drawn;

public static partial class ShipyardDrawn
{
    /// <summary>The look of a deckhouse: colours and decoration style.</summary>
    public sealed class HouseLook
    {
        public ShipyardRgba WallTop, WallBot, Shade, Cap, CapLine, Win, WinHi, Door, Rail, Pillar;
        public string Windows = "rect";
        public bool Rails = true;
        public bool Doors = true;
        public string Extra = "";
        public ShipyardRgba ExtraA, ExtraB;
    }
}
