using System.Numerics;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Lights;

/// <summary>The kinds of the plane's outside lights.</summary>
public enum PlaneLightKind
{
    /// <summary>Steady red navigation light.</summary>
    Navigation = 0,

    /// <summary>Red anti-collision beacon, one flash a second.</summary>
    Beacon = 1,

    /// <summary>White strobe, a double flash.</summary>
    Strobe = 2,

    /// <summary>Soft white lamp on the fin's paint.</summary>
    Logo = 3,

    /// <summary>White landing lamp under the nose.</summary>
    Landing = 4,

    /// <summary>Steady white tail light.</summary>
    Tail = 5,
}

/// <summary>Where on the picture a light sits: the body point at one edge (top, bottom, aft or fore) of a band of the
/// picture's width (its texture coordinate along the fuselage, 0 at the tail, 1 at the nose), lowered or raised by a
/// number of picture rows from that edge.</summary>
public enum PlaneLightEdge
{
    Top = 0,
    Bottom = 1,
    Aft = 2,
    Fore = 3,
}

/// <summary>One light of an aircraft's table.</summary>
public readonly record struct PlaneLightPlace(string Name, PlaneLightKind Kind, float AlongLow, float AlongHigh, PlaneLightEdge Edge, float RowsIn = 0f);

/// <summary>
/// The outside lights of each aircraft and the rows of its pictures, measured on the 58 × 20 picture grid every
/// hangar aircraft is drawn on (tail at the left, nose at the right): the fin's tip, the tail's end, the fuselage's
/// top and belly in the middle, the nose's underside. An aircraft not in the table has no outside lights; its cabin
/// is lit plainly.
/// </summary>
public sealed class DivuvoPlaneLightsTable
{
    private static readonly Dictionary<string, DivuvoPlaneLightsTable> s_tables = new(StringComparer.Ordinal)
    {
        ["airliner"] = new(
        [
            new("strobe_fin", PlaneLightKind.Strobe, 0f, 0.3f, PlaneLightEdge.Top),
            new("logo_fin", PlaneLightKind.Logo, 0.08f, 0.2f, PlaneLightEdge.Top, 4f),
            new("tail", PlaneLightKind.Tail, 0f, 1f, PlaneLightEdge.Aft),
            new("beacon_top", PlaneLightKind.Beacon, 0.48f, 0.52f, PlaneLightEdge.Top),
            new("beacon_belly", PlaneLightKind.Beacon, 0.58f, 0.62f, PlaneLightEdge.Bottom),
            new("navigation", PlaneLightKind.Navigation, 0.3f, 0.34f, PlaneLightEdge.Bottom, 1f),
            new("landing", PlaneLightKind.Landing, 0.84f, 0.9f, PlaneLightEdge.Bottom),
        ]),
    };

    static DivuvoPlaneLightsTable()
    {
        // The fighters: a navigation light under the wing, a beacon on the spine and the tail light.
        foreach (string id in new[] { "p51", "f4u", "p40", "f5", "a4", "f14" })
        {
            s_tables[id] = new(
            [
                new("tail", PlaneLightKind.Tail, 0f, 1f, PlaneLightEdge.Aft),
                new("beacon_top", PlaneLightKind.Beacon, 0.45f, 0.55f, PlaneLightEdge.Top),
                new("navigation", PlaneLightKind.Navigation, 0.45f, 0.6f, PlaneLightEdge.Bottom, 1f),
            ]);
        }
    }

    private DivuvoPlaneLightsTable(PlaneLightPlace[] places) => Places = places;

    /// <summary>The picture grid's columns and rows.</summary>
    public const int Columns = DivuvoPlaneCabin.GridColumns, Rows = DivuvoPlaneCabin.GridRows;

    public IReadOnlyList<PlaneLightPlace> Places { get; }

    /// <summary>The aircraft's table, or null when it has none.</summary>
    public static DivuvoPlaneLightsTable? For(string? planeId) => planeId is not null && s_tables.TryGetValue(planeId, out var t) ? t : null;

    /// <summary>The colour of a light kind.</summary>
    public static Color32 Colour(PlaneLightKind kind) => kind switch
    {
        PlaneLightKind.Navigation or PlaneLightKind.Beacon => new Color32(255, 48, 36, 255),
        PlaneLightKind.Logo => new Color32(255, 244, 220, 255),
        _ => new Color32(255, 255, 250, 255),
    };

    /// <summary>Each light's body point, measured on the body at rest from its texture coordinates; -1 where no point
    /// lies in the light's band. The picture's rows run up the body when its V grows with the body's height
    /// (<paramref name="vUp"/>, worked out from the points).</summary>
    public void Measure(ReadOnlySpan<ShipRenderVertex> points, Span<int> anchors)
    {
        bool vUp = VUp(points);
        for (int k = 0; k < Places.Count && k < anchors.Length; k++)
        {
            PlaneLightPlace place = Places[k];
            int best = -1;
            float bestKey = float.MinValue;
            float row0 = float.NaN;
            for (int pass = 0; pass < (place.RowsIn > 0f ? 2 : 1); pass++)
            {
                best = -1;
                bestKey = float.MinValue;
                for (int i = 0; i < points.Length; i++)
                {
                    ref readonly ShipRenderVertex p = ref points[i];
                    if (!float.IsFinite(p.X) || !float.IsFinite(p.U) || p.U < place.AlongLow || p.U > place.AlongHigh)
                    {
                        continue;
                    }

                    float up = (vUp ? p.V : 1f - p.V) * Rows;
                    float key = place.Edge switch
                    {
                        PlaneLightEdge.Top => up,
                        PlaneLightEdge.Bottom => -up,
                        PlaneLightEdge.Aft => -p.U * 100f - MathF.Abs(up - (Rows * 0.5f)) * 0.01f,
                        _ => p.U * 100f - up * 0.01f,
                    };
                    if (pass == 1)
                    {
                        // The second pass looks for the point that many rows in from the edge, nearest the band's middle.
                        float target = place.Edge == PlaneLightEdge.Top ? row0 - place.RowsIn : row0 + place.RowsIn;
                        key = -MathF.Abs(up - target) - MathF.Abs(p.U - (0.5f * (place.AlongLow + place.AlongHigh)));
                    }

                    if (key > bestKey)
                    {
                        bestKey = key;
                        best = i;
                    }
                }

                if (best >= 0)
                {
                    row0 = (vUp ? points[best].V : 1f - points[best].V) * Rows;
                }
            }

            anchors[k] = best;
        }

        // A band too narrow for a coarse body takes the points nearest it: widened a little at a time.
        Span<int> one = stackalloc int[1];
        for (int k = 0; k < Places.Count && k < anchors.Length; k++)
        {
            PlaneLightPlace place = Places[k];
            for (float widen = 0.05f; anchors[k] < 0 && widen <= 0.2f; widen += 0.05f)
            {
                new DivuvoPlaneLightsTable([place with { AlongLow = place.AlongLow - widen, AlongHigh = place.AlongHigh + widen }]).Measure(points, one);
                anchors[k] = one[0];
            }
        }
    }

    /// <summary>The picture's V grows with the body's height (their covariance is positive).</summary>
    public static bool VUp(ReadOnlySpan<ShipRenderVertex> points)
    {
        double my = 0, mv = 0;
        int n = 0;
        foreach (ref readonly ShipRenderVertex p in points)
        {
            if (float.IsFinite(p.Y) && float.IsFinite(p.V))
            {
                my += p.Y;
                mv += p.V;
                n++;
            }
        }

        if (n == 0)
        {
            return true;
        }

        my /= n;
        mv /= n;
        double cov = 0;
        foreach (ref readonly ShipRenderVertex p in points)
        {
            if (float.IsFinite(p.Y) && float.IsFinite(p.V))
            {
                cov += (p.Y - my) * (p.V - mv);
            }
        }

        return cov >= 0;
    }

    /// <summary>A world position of a body point, for the lights: the drawn one when the frame has it.</summary>
    internal static Vector2 At(ReadOnlySpan<ShipRenderVertex> points, ReadOnlySpan<Vector3> drawn, int i) =>
        (uint)i < (uint)drawn.Length && float.IsFinite(drawn[i].X) && float.IsFinite(drawn[i].Y)
            ? new Vector2(drawn[i].X, drawn[i].Y)
            : new Vector2(points[i].X, points[i].Y);
}
