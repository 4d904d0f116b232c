namespace Divuvo.Plane;

public sealed partial class PlaneFlightLaw
{
    /// <summary>What the host measured of the native plane body for one step.</summary>
    public struct Readings
    {
        public float Dt;
        /// <summary>Centre of the flying main piece.</summary>
        public float Cx, Cy;
        /// <summary>Attitude of the fuselage line, tail to nose, degrees.</summary>
        public float Pitch;
        /// <summary>Height of the lowest flying point over the sea below it.</summary>
        public float Belly;
        /// <summary>The air moving past: steady wind plus the gust, and the gust alone, m/s.</summary>
        public float WindX, GustX;
        public float Storm;
        public float SpringsLost;
        public float MainShare;
        /// <summary>0 sound, 1 damaged, 2 dead.</summary>
        public int Engine;
        public float Fire;
        public int Strikes;
        public float Cockpit;
    }
}
