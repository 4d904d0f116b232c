using System.Numerics;

namespace Divuvo.Shipyard.View.Wheels;

/// <summary>
/// The editor's sheet: a 2312 × 1080 design fitted into the safe area at one scale (the longer side of the safe
/// area gets the spare room), the two wheels in the bottom corners (swapped for the left-handed), polar mapping on
/// them, the marks of the left wheel's inner ring and the box of the section bar. Angles are degrees counter-clockwise
/// from +x with y up; frame units are the sheet's own, origin at the safe area's bottom-left.
/// </summary>
public sealed class ShipyardWheelSheet
{
    public const float PW = 2312, PH = 1080;
    public const float PK = 12.4f;
    public const float KeelYP = 694, MidXP = 1132;
    public const float LSplit = 378, LOuter0 = 384, LOuterV = 432;
    public const float BarH = 132;

    /// <summary>The HUD's key corner radius and edge width, in HUD units; times the HUD unit they match the HUD's
    /// own keys at any screen size.</summary>
    public const float KeyCornerHud = 14.545454f, KeyEdgeHud = 3.6363635f;

    /// <summary>Canvas units per frame unit; 0 until first fitted.</summary>
    public float K { get; private set; }

    public float SafeW { get; private set; } = PW;

    public float SafeH { get; private set; } = PH;

    public bool Lefty { get; set; }

    /// <summary>Fits the sheet into a safe area of w × h canvas units; false (nothing changes) when the area is
    /// degenerate or the fit is already the same.</summary>
    public bool Fit(float w, float h)
    {
        if (w <= 1 || h <= 1)
        {
            return false;
        }

        float k = MathF.Min(w / PW, h / PH);
        var size = new Vector2(w / k, h / k);
        if (DivuvoShipyardView.RoughlyEqual(k, K) && Vector2.DistanceSquared(size, new Vector2(SafeW, SafeH)) < 0.01f)
        {
            return false;
        }

        K = k;
        SafeW = size.X;
        SafeH = size.Y;
        return true;
    }

    public static float LX(float x) => x;

    public float RX(float x) => SafeW - (PW - x);

    public float MX(float x) => (SafeW - PW) / 2 + x;

    public static float CY(float y) => PH - y;

    public float CT(float y) => SafeH - y;

    /// <summary>The sheet x of a wheel-side element, mirrored for the left-handed.</summary>
    public float GX(bool right, float x) => right ? (Lefty ? PW - x : RX(x)) : (Lefty ? SafeW - x : x);

    public Vector2 Centre(ShipyardWheel w) => new(GX(w.Right, w.Cx), PH - w.Cy);

    public Vector2 At(ShipyardWheel w, float r, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float dx = r * MathF.Cos(a);
        return Centre(w) + new Vector2(Lefty ? -dx : dx, r * MathF.Sin(a));
    }

    /// <summary>The angle (−180..180) and distance of a point about a wheel's centre; the inverse of <see cref="At"/>.</summary>
    public (float Angle, float Distance) Polar(ShipyardWheel w, Vector2 p)
    {
        Vector2 d = p - Centre(w);
        if (Lefty)
        {
            d.X = -d.X;
        }

        return (MathF.Atan2(d.Y, d.X) * 180f / MathF.PI, d.Length());
    }

    /// <summary>An angle on a wheel as drawn: mirrored for the left-handed.</summary>
    public float Screen(float degrees) => Lefty ? 180 - degrees : degrees;

    public Vector2 HubAt(ShipyardWheel w) => At(w, 0.6f * ShipyardWheel.HubRadius, w.Right ? 135 : 45);

    public bool OnHub(ShipyardWheel w, Vector2 p) => Polar(w, p).Distance <= ShipyardWheel.HubRadius + 8;

    /// <summary>How far a ring must run past its quarter to reach the true screen edge, given the safe area's side
    /// and bottom insets in frame units.</summary>
    public static (float X, float Y) Spill(float r, float side, float bottom)
    {
        static float Past(float m, float r) => m < 1 ? 0 : MathF.Asin(Math.Clamp((m - 6) / r, 0, 1)) * 180f / MathF.PI;
        return (Past(side, r), Past(bottom, r));
    }

    public static float MarkStep(int n, bool floors) => n < 2 ? 0 : MathF.Min(24, (floors ? 33f : 60f) / (n - 1));

    public static float MarkAngle(int n, int k, bool floors) => (floors ? 45 : 18) + MarkStep(n, floors) * k;

    /// <summary>The mark nearest an angle; a tie keeps the lower mark.</summary>
    public static int MarkAt(int n, float angle, bool floors)
    {
        if (n < 2)
        {
            return 0;
        }

        int best = 0;
        float bestD = float.MaxValue;
        for (int k = 0; k < n; k++)
        {
            float d = MathF.Abs(MarkAngle(n, k, floors) - angle);
            if (d < bestD)
            {
                bestD = d;
                best = k;
            }
        }

        return best;
    }

    /// <summary>The section bar between the wheels, nearer the smaller left wheel.</summary>
    public (float X0, float Y0, float X1, float Y1) BarBox() => (MX(Lefty ? 582 : 520), 18, MX(Lefty ? 1792 : 1730), 18 + BarH);

    /// <summary>The section under a point of the bar (generous above and beside it), −1 when off the bar.</summary>
    public int BarShelfAt(Vector2 p, int n)
    {
        (float x0, float y0, float x1, float y1) = BarBox();
        if (n < 1 || p.Y < y0 - 60 || p.Y > y1 + 90 || p.X < x0 - 30 || p.X > x1 + 30)
        {
            return -1;
        }

        return Math.Clamp((int)MathF.Floor((p.X - x0 - 8) / ((x1 - x0 - 16) / n)), 0, n - 1);
    }
}
