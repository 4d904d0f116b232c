namespace Divuvo.Shipyard.Draw.Drawn;

public static partial class ShipyardDrawn
{
    /// <summary>A hull type: proportions (metres) and paint scheme ("#RRGGBB" or null).</summary>
    public sealed class HullType
    {
        public string Key = "";
        public string Bow = "";
        public string Stern = "";
        public string Mat = "steel";
        public string Family = "";
        public string NameKey = "";
        public float Len;
        /// <summary>Depth from keel to deck at height level 1.</summary>
        public float D;
        /// <summary>Waterline height as a fraction of the depth.</summary>
        public float Draft;
        public float SF;
        public float SA;
        public float BandH;
        public float Wake = 1;
        public string? Top;
        public string? Bottom;
        public string? Band;
        public string? Line;
        public string? Boot;
        public string? Ports;
        public int Props;
        public int Bulk;
        public bool Anchor;
        public bool Fenders;
        public bool Planks;
    }
}
