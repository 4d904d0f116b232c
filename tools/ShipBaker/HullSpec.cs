namespace ShipBaker;

/// <summary>A side profile of a hull: keel on row 0 from the stern (x0) to the bow (x1), a sheer
/// line that rises towards both ends, a raked stem with a rounded forefoot and a stern cut away
/// below as a counter or raked as a transom.</summary>
public sealed record HullSpec(int X0, int X1, int Depth)
{
    public double SheerAft { get; init; } = 2;
    public double SheerFwd { get; init; } = 3;
    /// <summary>Cells the stem leans forward from the keel to the deck.</summary>
    public double BowRake { get; init; } = 4;
    /// <summary>Cells the forefoot is rounded back at the keel.</summary>
    public double Forefoot { get; init; } = 4;
    /// <summary>Cells the stern is cut back at the keel.</summary>
    public double SternCut { get; init; } = 6;
    /// <summary>Shape of the stern cut: 1 is a straight raked transom, 2 or more a rounded counter.</summary>
    public double SternPow { get; init; } = 2;
    /// <summary>Rows a flat keel rises into the bottom at both ends (deadrise of the ends).</summary>
    public double EndRise { get; init; } = 0;

    public double Length => X1 - X0;

    public int Sheer(int x)
    {
        double u = (x - X0) / Length;
        return (int)Math.Round(Depth + SheerAft * Math.Pow(Math.Max(0, 1 - 2 * u), 2) + SheerFwd * Math.Pow(Math.Max(0, 2 * u - 1), 2));
    }

    public bool Inside(int x, int y)
    {
        if (y < 0 || x < X0 || x > X1 || y > Sheer(x)) { return false; }
        double t = Math.Clamp((double)y / Depth, 0, 1);
        double bow = X1 - BowRake * (1 - t) - Forefoot * Math.Pow(1 - t, 3);
        double stern = X0 + SternCut * Math.Pow(1 - t, SternPow);
        if (x > bow || x < stern) { return false; }
        if (EndRise > 0)
        {
            double u = (x - X0) / Length;
            double rise = EndRise * Math.Pow(Math.Abs(2 * u - 1), 4);
            if (y < rise) { return false; }
        }
        return true;
    }
}
