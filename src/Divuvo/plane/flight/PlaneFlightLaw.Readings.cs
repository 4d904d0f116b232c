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
        /// <summary>The storm's strength round the plane, 0..1 (<see cref="StormOf"/>).</summary>
        public float Storm;
        public float SpringsLost;
        public float MainShare;
        /// <summary>0 sound, 1 damaged, 2 dead.</summary>
        public int Engine;
        public float Fire;
        public int Strikes;
        public float Cockpit;

        /// <summary>A running storm's strength as the law feels it: its wind (m/s) over 30, at most 1; none while no
        /// storm runs. At full strength it multiplies the law's turbulence up to ninefold.</summary>
        public static float StormOf(bool active, float windSpeed) =>
            active && float.IsFinite(windSpeed) ? Math.Clamp(windSpeed / 30f, 0f, 1f) : 0f;
    }
}
