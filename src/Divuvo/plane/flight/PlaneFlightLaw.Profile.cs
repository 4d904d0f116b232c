/*
 * Holds the tuning numbers that the flight law reads through P on every step, with field
 * initialisers that give the airliner's values. Copy overwrites an instance in place, so code
 * already holding it sees the new numbers, and Describe renders a profile as one line of text. P
 * starts out as the shared Airliner instance, so a write through it then changes the airliner for
 * every law still pointing there.
 */
using System.Globalization;

namespace Divuvo.Plane;

public sealed partial class PlaneFlightLaw
{
    /// <summary>The constants of one aircraft; the constructor gives the airliner's, and the fighters override some.</summary>
    public sealed class Profile
    {
        public float CruiseAir = 67.2f;

        /// <summary>The speed the pilot asks for at cruise, m/s: the law holds its airspeed 2.2 m/s over the speed it
        /// is asked.</summary>
        public float PilotCruise => CruiseAir - 2.2f;
        /// <summary>
        /// Scaled by (CruiseAir / air) squared, less 4: at 67.2 m/s the level pitch is 6.5 - 4 =
        /// 2.5 degrees.
        /// </summary>
        public float LevelAlpha = 6.5f;
        public float LevelAirLow = 40f;
        public float SpeedFloor = 57f;
        public float GlideAir = 54f;
        /// <summary>
        /// Must stay below GlideAir: with engines off, the recovery dive starts under this speed
        /// and ends above that one.
        /// </summary>
        public float RecoverAir = 41.5f;
        public float LimitAir = 52f;
        public float ZoomTopAir = 60f;
        public float RecoverExitAir = 50f;
        public float ClimbTop = 12f;
        public float NoseRate = 3.2f;
        public float NoseAccel = 10f;
        public float PathSlew = 2.45f;
        public bool Prop;
        public float GustKnock = 1f;
        /// <summary>
        /// Divides the throttle ask, so it must not be zero; level flight needs about 0.059 / 0.268
        /// = 0.22 of full thrust.
        /// </summary>
        public float ThrustToWeight = 0.268f;
        public float DragToWeight = 0.059f;
        public float CeilingShown;
        /// <summary>
        /// Caps the climb ask at sqrt(2 * ArcDecel * gap), so 20 m to go allows 8 m/s.
        /// </summary>
        public float ArcDecel = 1.6f;
        public float PullGain = 1f;
        public float Stall = 43f;
        public float SlamShare = 1f;

        /// <summary>Copies every constant of <paramref name="other"/> into this one.</summary>
        public void Copy(Profile other)
        {
            // A new field must be added here too, or it silently keeps its old value.
            CruiseAir = other.CruiseAir; LevelAlpha = other.LevelAlpha; LevelAirLow = other.LevelAirLow; SpeedFloor = other.SpeedFloor;
            GlideAir = other.GlideAir; RecoverAir = other.RecoverAir; LimitAir = other.LimitAir; ZoomTopAir = other.ZoomTopAir;
            RecoverExitAir = other.RecoverExitAir; ClimbTop = other.ClimbTop; NoseRate = other.NoseRate; NoseAccel = other.NoseAccel;
            PathSlew = other.PathSlew; Prop = other.Prop; GustKnock = other.GustKnock; ThrustToWeight = other.ThrustToWeight;
            DragToWeight = other.DragToWeight; CeilingShown = other.CeilingShown; ArcDecel = other.ArcDecel; PullGain = other.PullGain;
            Stall = other.Stall; SlamShare = other.SlamShare;
        }

        public string Describe()
        {
            var c = CultureInfo.InvariantCulture;
            // Zero means no ceiling to show, and the entry is left out.
            string ceiling = CeilingShown > 0f ? " ceiling=" + (CeilingShown / 1000f).ToString("0.0", c) + "km" : string.Empty;
            return "cruise_air=" + CruiseAir.ToString("0.0", c) + " level_alpha=" + LevelAlpha.ToString("0.00", c)
                + " floor=" + SpeedFloor.ToString("0.0", c) + " glide=" + GlideAir.ToString("0.0", c)
                + " recover=" + RecoverAir.ToString("0.0", c) + " limit=" + LimitAir.ToString("0.0", c)
                + " climb_top=" + ClimbTop.ToString("0.0", c) + " nose=" + NoseRate.ToString("0.0", c) + "/" + NoseAccel.ToString("0", c)
                + " slew=" + PathSlew.ToString("0.00", c) + " prop=" + (Prop ? "1" : "0") + " gust=" + GustKnock.ToString("0.00", c)
                + " t2w=" + ThrustToWeight.ToString("0.000", c) + " d2w=" + DragToWeight.ToString("0.000", c)
                + " arc=" + ArcDecel.ToString("0.0", c) + " pull=" + PullGain.ToString("0.0", c) + ceiling
                + " stall=" + Stall.ToString("0.0", c) + " slam_share=" + SlamShare.ToString("0.000", c);
        }
    }
}
