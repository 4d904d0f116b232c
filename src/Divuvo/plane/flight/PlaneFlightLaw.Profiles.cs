/*
 * Maps a plane id to the numbers its flight law runs on, with one factory for each aircraft that
 * differs from the airliner. An unknown id falls through to the airliner's values. Each call
 * builds a new Profile, which lets LightProfileOf scale the result in place without touching
 * anyone else's. A constant that a factory doesn't set keeps the airliner's value, so changing a
 * default in Profile also changes those aircraft.
 */
namespace Divuvo.Plane;

public sealed partial class PlaneFlightLaw
{
    /// <summary>The law's constants of each aircraft of the hangar, by plane id; each starts from the airliner's and
    /// changes what differs.</summary>
    public static Profile ProfileOf(string planeId) => planeId switch
    {
        "p51" => Mustang(0.45f),
        "f4u" => Corsair(),
        "p40" => TigerShark(),
        "f5" => Tiger(),
        "a4" => Skyhawk(),
        "f14" => Tomcat(swept: false),
        _ => new Profile(),
    };

    /// <summary>
    /// The ratio is the caller's choice but must be above zero, since the throttle divides by it;
    /// ProfileOf passes 0.45.
    /// </summary>
    public static Profile Mustang(float thrustToWeight) => new()
    {
        CruiseAir = 68.2f, LevelAlpha = 4.2f, LevelAirLow = 33f, SpeedFloor = 46.4f, GlideAir = 44f, RecoverAir = 33.8f, LimitAir = 42.3f,
        ZoomTopAir = 48.8f, RecoverExitAir = 40.7f, ClimbTop = 14f, NoseRate = 6f, NoseAccel = 20f, PathSlew = 4.9f, Prop = true,
        GustKnock = 1.5f, ThrustToWeight = thrustToWeight, DragToWeight = 0.059f, ArcDecel = 3.2f, Stall = 33f, SlamShare = 0.35f,
    };

    public static Profile Corsair() => new()
    {
        CruiseAir = 67.2f, LevelAlpha = 3.2f, LevelAirLow = 29.1f, SpeedFloor = 40.7f, GlideAir = 39.1f, RecoverAir = 30.4f, LimitAir = 37.2f,
        ZoomTopAir = 42.9f, RecoverExitAir = 35.7f, ClimbTop = 16f, NoseRate = 4.5f, NoseAccel = 14f, PathSlew = 3.8f, Prop = true,
        GustKnock = 1.1f, ThrustToWeight = 0.62f, ArcDecel = 2.6f, Stall = 31.3f, SlamShare = 0.45f,
    };

    /// <summary>
    /// GlideAir lies above SpeedFloor here, so an engine-off recovery dive holds on until 43.5 m/s.
    /// </summary>
    public static Profile TigerShark() => new()
    {
        CruiseAir = 62.2f, LevelAlpha = 3.9f, LevelAirLow = 29.9f, SpeedFloor = 41.9f, GlideAir = 43.5f, RecoverAir = 31.2f, LimitAir = 38.3f,
        ZoomTopAir = 44.1f, RecoverExitAir = 36.7f, ClimbTop = 14f, NoseRate = 6f, NoseAccel = 20f, PathSlew = 4.9f, Prop = true,
        GustKnock = 1.5f, ThrustToWeight = 0.33f, ArcDecel = 3.2f, Stall = 32.2f, SlamShare = 0.3f,
    };

    /// <summary>
    /// At cruise TailPressure is (67.2 / 100.2) squared, about 0.45. PullGain 2 lifts the pull
    /// limit to 0.9, and GustKnock 8 times 0.45 squared leaves a knock of about 1.6.
    /// </summary>
    public static Profile Tiger() => new()
    {
        CruiseAir = 100.2f, LevelAlpha = 3.35f, LevelAirLow = 42.6f, SpeedFloor = 59.9f, GlideAir = 56.8f, RecoverAir = 43.6f, LimitAir = 54.6f,
        ZoomTopAir = 63f, RecoverExitAir = 52.5f, ClimbTop = 20f, NoseRate = 10f, NoseAccel = 40f, PathSlew = 9f, GustKnock = 8f,
        ThrustToWeight = 0.472f, DragToWeight = 0.086f, ArcDecel = 6f, PullGain = 2f, Stall = 47.6f, SlamShare = 1f,
    };

    /// <summary>
    /// These are the laden figures; LightProfileOf derives the clean ones from them, with thrust to
    /// weight going from 0.317 to about 0.332.
    /// </summary>
    public static Profile Skyhawk() => new()
    {
        CruiseAir = 82.2f, LevelAlpha = 2.7f, LevelAirLow = 31.6f, SpeedFloor = 44.4f, GlideAir = 42.1f, RecoverAir = 32.4f, LimitAir = 40.5f,
        ZoomTopAir = 46.7f, RecoverExitAir = 38.9f, ClimbTop = 14f, NoseRate = 11f, NoseAccel = 45f, PathSlew = 9.5f, GustKnock = 3.6f,
        ThrustToWeight = 0.317f, DragToWeight = 0.094f, ArcDecel = 6.5f, PullGain = 1.3f, Stall = 35.6f, SlamShare = 0.4f,
    };

    /// <summary>The Tomcat with its wing swept back or spread.</summary>
    public static Profile Tomcat(bool swept)
    {
        // Only what the wing's sweep doesn't change is set here. CruiseAir exceeds the 110 m/s at
        // which the level-pitch formula stops counting airspeed, so its ratio never falls below
        // 117.2 / 110.
        var p = new Profile
        {
            CruiseAir = 117.2f, LevelAlpha = 1.7f, LevelAirLow = 35f, ClimbTop = 22f, CeilingShown = 15200f, PullGain = 2f,
            ThrustToWeight = 0.33f, DragToWeight = 0.154f, SlamShare = 0.7f,
        };
        // Swept, each speed threshold rises, and RecoverAir stays under GlideAir in both
        // positions.
        p.SpeedFloor = swept ? 71.5f : 50.8f;
        p.GlideAir = swept ? 68.8f : 48.9f;
        p.RecoverAir = swept ? 53.4f : 37.9f;
        p.LimitAir = swept ? 65f : 46.5f;
        p.ZoomTopAir = swept ? 72f : 53.2f;
        p.RecoverExitAir = swept ? 61f : 44.2f;
        p.NoseRate = swept ? 3f : 4.5f;
        p.NoseAccel = swept ? 8f : 14f;
        p.PathSlew = swept ? 3f : 3.8f;
        p.GustKnock = swept ? 4f : 0.3f;
        // With 20 m to go, the climb ask is capped at about 14.1 m/s swept and 11.8 spread.
        p.ArcDecel = swept ? 5f : 3.5f;
        p.Stall = swept ? 55f : 39.1f;
        return p;
    }
}
