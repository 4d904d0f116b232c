namespace Divuvo.Shipyard.Draw.Drawn;

public static partial class ShipyardDrawn
{
    /// <summary>The parameters of a drawn part; lengths in metres, angles in degrees.</summary>
    public sealed class Part
    {
        public string Kind = "tier";
        public float Len = 20;
        public float W = 6;
        public float Hgt = 9;
        public float Rake = 6;
        public float Wing;
        public float Th = 3.2f;
        public float Barrel = 9;
        public int Decks = 1;
        public int Guns = 3;
        /// <summary>1 = barrels point right (to the bow), -1 = left.</summary>
        public int Face = 1;
        public string Front = "square";
        public string Back = "square";
        public string Color = "buff";
        public string Cover = "orange";
        public bool Bridge;
        public bool Flag;
        public bool FlagUs;
        public bool OnRoof;
        /// <summary>Roof spans under the part as start, end pairs in metres from its origin.</summary>
        public float[]? Roof;
        public string Look = "";
    }
}
