namespace Divuvo.Shipyard.Draw.Drawn;

public static partial class ShipyardDrawn
{
    /// <summary>Resolved side-view measures of a drawn hull, metres: x from the stern end of the deck, y up from the keel.</summary>
    public sealed class Geo
    {
        public HullType T = Types[0];
        public float L;
        public float D;
        public float Dw;
        public float SF;
        public float SA;
        /// <summary>Length scale of the bow and stern shapes.</summary>
        public float S;
        public string Bow = "", Stern = "", Mat = "";
        public int Motor;
        public int Props;
        public int Bulk;
        public uint Top, Bottom, Band;
    }
}
