using System.Numerics;

namespace Divuvo.Plane.Sky.Birds;

/// <summary>
/// The flying plane as the flocks see it in one frame: its own frame (axis from tail to nose, up across it, both
/// through the outline's centre), the outline's reach along and across that frame, the nose, the engine, and where
/// each point of the flying body is drawn. Places on the plane are named by shares of its length (u, tail 0 → nose 1)
/// and height (v, belly 0 → fin top 1), so the same numbers fit every plane; distances are metres.
/// </summary>
internal struct DivuvoPlaneFlockPlane
{
    /// <summary>Half the engine box along and across the plane, × share, m.</summary>
    public const float MotorHalfAlong = 1.6f, MotorHalfAcross = 1.3f;

    /// <summary>Where the birds chosen to strike aim: the cockpit glass and the nose, as (u, v) shares.</summary>
    public static readonly Vector2 GlassAim = new(0.9f, 0.62f), NoseAim = new(0.995f, 0.42f);

    /// <summary>The strike zones, as shares: the glass over the front seventh above the nose's own line (the
    /// windscreen and the cockpit's side windows), the nose past 0.95 below it, the fin behind 0.17 high up.</summary>
    public const float GlassU0 = 0.86f, GlassOverNose = 0.04f, NoseU = 0.95f, FinU = 0.17f, FinV = 0.55f;

    public bool Valid;
    public Vector2 Centre, Axis, Up, Nose, Motor, Velocity;
    public bool HasMotor;

    /// <summary>The outline's reach from the centre along the axis (tail, nose) and across it (belly, top), m; the
    /// nose's height across, which is the fuselage's own line.</summary>
    public float Back, Front, Low, Top, AxisRow;

    /// <summary>The present plane's length over the airliner's.</summary>
    public float Share;

    /// <summary>Where each point of the flying body is drawn, by point; NaN for points not on it.</summary>
    public Vector2[]? Points;

    public int PointCount;

    /// <summary>The camera's centre and half extents, m.</summary>
    public Vector2 Cam;
    public float HalfW, HalfH;

    /// <summary>The sea's height at an x, when known.</summary>
    public Func<float, float?>? SeaAt;

    public readonly Vector2 Local(Vector2 world)
    {
        Vector2 d = world - Centre;
        return new Vector2(Vector2.Dot(d, Axis), Vector2.Dot(d, Up));
    }

    public readonly Vector2 World(Vector2 local) => Centre + (Axis * local.X) + (Up * local.Y);

    /// <summary>The world place of a (u, v) share of the plane.</summary>
    public readonly Vector2 At(Vector2 share) => World(new Vector2(Back + (share.X * (Front - Back)), Low + (share.Y * (Top - Low))));

    public readonly float ShareAlong(Vector2 local) => Front > Back ? (local.X - Back) / (Front - Back) : 0f;

    public readonly float ShareUp(Vector2 local) => Top > Low ? (local.Y - Low) / (Top - Low) : 0f;

    public readonly Vector2 MotorLocal => Local(Motor);

    /// <summary>Whether a local place lies in the engine's box.</summary>
    public readonly bool InMotor(Vector2 local)
    {
        Vector2 m = MotorLocal, h = new(MotorHalfAlong * Share, MotorHalfAcross * Share);
        return MathF.Abs(local.X - m.X) <= h.X && MathF.Abs(local.Y - m.Y) <= h.Y;
    }

    /// <summary>Whether a step between two local places passes through the engine's box.</summary>
    public readonly bool CrossesMotor(Vector2 from, Vector2 to)
    {
        Vector2 m = MotorLocal, h = new(MotorHalfAlong * Share, MotorHalfAcross * Share);
        return DivuvoPlaneFlockRules.Crosses(from, to, m - h, m + h);
    }

    /// <summary>The zone a contact at a local place strikes: 0 skin, 1 glass, 2 nose, 3 fin (a motor contact is 0).</summary>
    public readonly int Zone(Vector2 local, bool motor)
    {
        if (motor)
        {
            return 0;
        }

        float u = ShareAlong(local), v = ShareUp(local), nose = ShareUp(new Vector2(0f, AxisRow));
        return u >= GlassU0 && v >= nose + GlassOverNose ? 1 : u > NoseU ? 2 : u < FinU && v > FinV ? 3 : 0;
    }

    public static string ZoneName(int zone) => zone switch { 1 => "glass", 2 => "nose", 3 => "fin", _ => "skin" };

    /// <summary>The nearest point of the flying body within <paramref name="reach"/> of a place, -1 none.</summary>
    public readonly int SkinNear(Vector2 world, float reach, out Vector2 at)
    {
        at = world;
        if (Points is not { } points)
        {
            return -1;
        }

        int best = -1;
        float d = reach * reach;
        for (int i = 0; i < PointCount; i++)
        {
            Vector2 p = points[i];
            float e = Vector2.DistanceSquared(p, world);
            if (e < d)
            {
                d = e;
                best = i;
            }
        }

        if (best >= 0)
        {
            at = points[best];
        }

        return best;
    }

    /// <summary>Whether a place lies more than <paramref name="margin"/> outside the view.</summary>
    public readonly bool OutOfView(Vector2 at, float margin) =>
        MathF.Abs(at.Y - Cam.Y) > HalfH + margin || MathF.Abs(at.X - Cam.X) > HalfW + margin;

    public readonly float? Sea(float x) => SeaAt?.Invoke(x);
}
