using System.Globalization;
using System.Numerics;

namespace Divuvo.Plane;

/// <summary>
/// A variable-sweep wing: spread at low airspeed, swept back at high. The airframe's own wing does not move, so the
/// wing is shown as its own picture turned and stretched about the pivot, and the flight law's profile is blended
/// between the spread-wing profile and the plane's own (swept) one by the same sweep. Points are exterior-picture
/// pixels, y down.
/// </summary>
public sealed record DivuvoPlaneSwingWing(
    string Picture,
    Vector2 Exterior,
    Vector4 Place,
    Vector2 Pivot,
    Vector2 Tip,
    float SpreadTurn,
    float SpreadSpan,
    float SpreadAir,
    float SweptAir,
    float SweepSeconds,
    PlaneFlightLaw.Profile Spread)
{
    /// <summary>The Tomcat's wing on the baker's exterior picture: pivot at the wing root fairing above the wing, tip
    /// at the swept wing's trailing end.</summary>
    public static readonly DivuvoPlaneSwingWing Tomcat = new("Plane/f14_wing", DivuvoPlaneFeel.ExteriorSize,
        new Vector4(300f, 214f, 230f, 30f), new Vector2(512f, 226f), new Vector2(308f, 238f), 28f, 0.5f, 62f, 95f, 3f,
        PlaneFlightLaw.Tomcat(swept: false));

    /// <summary>The swing wing of that plane, or none.</summary>
    public static DivuvoPlaneSwingWing? For(string? planeId) => planeId == "f14" ? Tomcat : null;

    /// <summary>The sweep (0 spread .. 1 swept) the wing takes at that airspeed: a smoothstep between the two airs.</summary>
    public float SweepFor(float air)
    {
        if (SpreadAir == SweptAir)
        {
            return 0f;
        }

        float s = Math.Clamp((air - SpreadAir) / (SweptAir - SpreadAir), 0f, 1f);
        return s * s * (3f - 2f * s);
    }

    /// <summary>A picture point of the swept wing moved to where the wing at that sweep draws it: stretched along the
    /// pivot-to-tip axis and turned about the pivot (picture space, y down). At sweep 1 every point stays.</summary>
    public Vector2 At(Vector2 point, float sweep, float spreadTurn, float spreadSpan)
    {
        float s = Math.Clamp(sweep, 0f, 1f);
        float turn = spreadTurn * (1f - s);
        float span = spreadSpan + (1f - spreadSpan) * s;
        Vector2 axis = Vector2.Normalize(Tip - Pivot);
        Vector2 d = point - Pivot;
        d += axis * ((span - 1f) * Vector2.Dot(axis, d));
        float radians = -turn * MathF.PI / 180f;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        return Pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    public Vector2 At(Vector2 point, float sweep) => At(point, sweep, SpreadTurn, SpreadSpan);

    /// <summary>Writes into <paramref name="into"/> the law the wing flies by at that sweep: every handling constant
    /// moved from the spread profile to the plane's own by the sweep; the rest stays the plane's own.</summary>
    public void Blend(PlaneFlightLaw.Profile own, float sweep, PlaneFlightLaw.Profile into)
    {
        float s = Math.Clamp(sweep, 0f, 1f);
        PlaneFlightLaw.Profile spread = Spread;
        into.Copy(own);
        into.SpeedFloor = Mix(spread.SpeedFloor, own.SpeedFloor, s);
        into.GlideAir = Mix(spread.GlideAir, own.GlideAir, s);
        into.RecoverAir = Mix(spread.RecoverAir, own.RecoverAir, s);
        into.LimitAir = Mix(spread.LimitAir, own.LimitAir, s);
        into.ZoomTopAir = Mix(spread.ZoomTopAir, own.ZoomTopAir, s);
        into.RecoverExitAir = Mix(spread.RecoverExitAir, own.RecoverExitAir, s);
        into.ClimbTop = Mix(spread.ClimbTop, own.ClimbTop, s);
        into.NoseRate = Mix(spread.NoseRate, own.NoseRate, s);
        into.NoseAccel = Mix(spread.NoseAccel, own.NoseAccel, s);
        into.PathSlew = Mix(spread.PathSlew, own.PathSlew, s);
        into.GustKnock = Mix(spread.GustKnock, own.GustKnock, s);
        into.ArcDecel = Mix(spread.ArcDecel, own.ArcDecel, s);
        into.Stall = Mix(spread.Stall, own.Stall, s);
    }

    public string Describe()
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        return "spread<" + SpreadAir.ToString("0", c) + " swept>" + SweptAir.ToString("0", c) + " travel=" + SweepSeconds.ToString("0.0", c)
            + "s turn=" + SpreadTurn.ToString("0", c) + " span=" + SpreadSpan.ToString("0.00", c) + " spread_law[" + Spread.Describe() + "]";
    }

    private static float Mix(float spread, float own, float s) => spread + (own - spread) * s;
}
