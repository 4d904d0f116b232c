using System.Numerics;

namespace Divuvo.World;

/// <summary>Sine bumps laid over a seabed: amplitude in metres, whole waves over the 10 km span, phase in radians.</summary>
public readonly record struct DivuvoWorldSeabedBumps(float Metres, int Cycles, float Phase);

/// <summary>
/// A world's own sea floor: (x, depth) points joined by a shape-keeping cubic curve that never overshoots a
/// point, with sine bumps over it. The slopes are worked out on the first query and kept.
/// </summary>
public sealed class DivuvoWorldSeabed
{
    public const float FloorWidth = 10000f;
    public const float FloorHalfWidth = 5000f;

    private double[]? _slopes;

    public Vector2[] Points { get; init; } = [];
    public DivuvoWorldSeabedBumps[] Bumps { get; init; } = [];

    /// <summary>The curve's slope at each point.</summary>
    public double[] Slopes => _slopes ??= BuildSlopes(Points);

    private static double[] BuildSlopes(Vector2[] points)
    {
        if (points is null || points.Length < 2)
        {
            throw new InvalidOperationException("A world's seabed needs two points at least");
        }
        for (int i = 1; i < points.Length; i++)
        {
            if (!(points[i].X > points[i - 1].X))
            {
                throw new InvalidOperationException("A world's seabed points must go in order of x");
            }
        }
        var slopes = new double[points.Length];
        for (int i = 1; i < points.Length - 1; i++)
        {
            float hl = points[i].X - points[i - 1].X, dyl = points[i].Y - points[i - 1].Y;
            float hr = points[i + 1].X - points[i].X, dyr = points[i + 1].Y - points[i].Y;
            double sl = (double)dyl / hl, sr = (double)dyr / hr;
            if (sl == 0 || sr == 0 || Math.Sign(sl) != Math.Sign(sr))
            {
                continue;
            }
            double wl = 2.0 * hl + hr, wr = 2.0 * hr + hl;
            slopes[i] = (wl + wr) / (wr / sl + wl / sr);
        }
        return slopes;
    }

    /// <summary>The bumps' sum at x.</summary>
    public double BumpsAt(double x)
    {
        double sum = 0;
        foreach (DivuvoWorldSeabedBumps b in Bumps)
        {
            sum += b.Metres * Math.Sin((x + FloorHalfWidth) / FloorWidth * b.Cycles * 2.0 * Math.PI + b.Phase);
        }
        return sum;
    }

    /// <summary>Seabed depth in metres at world x.</summary>
    public double DepthAt(double x)
    {
        double[] m = Slopes;
        Vector2[] p = Points;
        if (x <= p[0].X)
        {
            return p[0].Y + BumpsAt(x);
        }
        if (x >= p[^1].X)
        {
            return p[^1].Y + BumpsAt(x);
        }
        int lo = 0, hi = p.Length - 1;
        while (hi - lo >= 2)
        {
            int mid = (lo + hi) / 2;
            if (x >= p[mid].X)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        double h = p[hi].X - p[lo].X;
        double t = (x - p[lo].X) / h;
        double t2 = t * t, t3 = t2 * t;
        double depth = (2 * t3 - 3 * t2 + 1) * p[lo].Y + (t3 - 2 * t2 + t) * h * m[lo] + (3 * t2 - 2 * t3) * p[hi].Y + (t3 - t2) * h * m[hi];
        return depth + BumpsAt(x);
    }
}

/// <summary>The shared seabeds of the world table.</summary>
public static class DivuvoWorldSeabeds
{
    public static DivuvoWorldSeabed Antarctica { get; } = new()
    {
        Points = Pairs(
            -5000, 520, -4880, 520, -4600, 498, -4380, 528, -4150, 506, -3900, 545, -3560, 410, -3470, 398, -3400, 470, -3300, 560,
            -3120, 600, -2960, 612, -2905, 612, -2870, 520, -2835, 610, -2620, 645, -2420, 630, -2330, 628, -2290, 565, -2250, 625,
            -2080, 600, -1960, 560, -1800, 400, -1700, 330, -1500, 305, -1260, 300, -1110, 318, -1040, 345, -990, 470, -940, 560,
            -860, 585, -700, 560, -520, 540, -380, 505, -260, 490, -200, 498, -178, 503, -155, 428, -133, 503, -100, 506,
            -64, 507, -46, 486, -28, 509, 10, 514, 55, 526, 85, 540, 125, 590, 185, 668, 245, 735, 320, 772,
            420, 786, 520, 792, 600, 768, 660, 792, 840, 800, 885, 798, 912, 705, 940, 798, 1100, 805, 1220, 790,
            1400, 640, 1560, 485, 1660, 445, 1760, 452, 1950, 478, 2250, 470, 2550, 488, 2850, 474, 3060, 480, 3120, 610,
            3260, 652, 3480, 640, 3600, 650, 3640, 572, 3680, 648, 3740, 600, 3790, 652, 4080, 600, 4380, 560, 4680, 530,
            4880, 520, 5000, 520),
        Bumps = [new(6f, 41, 3.74f), new(3.5f, 97, 5.24f), new(2f, 233, 0.86f)],
    };

    /// <summary>Points from a flat list of x, depth pairs.</summary>
    internal static Vector2[] Pairs(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        }
        return points;
    }
}

/// <summary>The shallow stretches of a seabed where the sea beasts do not follow the ship, found once per limit.</summary>
public static class DivuvoWorldRefuges
{
    private static readonly Dictionary<(DivuvoWorldSeabed, float), DivuvoWorldStretch[]> s_cache = new();

    /// <summary>Stretches of x where the seabed is shallower than <paramref name="metres"/>, in increasing x.</summary>
    public static DivuvoWorldStretch[] Of(DivuvoWorldSeabed? seabed, float metres)
    {
        if (seabed is null || !(metres > 0f))
        {
            return [];
        }
        lock (s_cache)
        {
            if (s_cache.TryGetValue((seabed, metres), out DivuvoWorldStretch[]? cached))
            {
                return cached;
            }
            var found = new List<DivuvoWorldStretch>();
            double open = double.NaN;
            for (int i = 0; i <= 4000; i++)
            {
                double x = -5000.0 + 2.5 * i;
                bool shallow = seabed.DepthAt(x) < metres;
                if (shallow && double.IsNaN(open))
                {
                    open = x;
                }
                else if (!shallow && !double.IsNaN(open))
                {
                    found.Add(new DivuvoWorldStretch(open, x - 2.5));
                    open = double.NaN;
                }
            }
            if (!double.IsNaN(open))
            {
                found.Add(new DivuvoWorldStretch(open, 5000));
            }
            DivuvoWorldStretch[] stretches = found.ToArray();
            s_cache[(seabed, metres)] = stretches;
            return stretches;
        }
    }
}
