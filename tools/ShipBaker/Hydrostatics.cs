namespace ShipBaker;

/// <summary>Upright flotation of a design as the simulation sees it: every point displaces its
/// cell and weighs its material's density × fill. Used to ballast each design to its draught.</summary>
public static class Hydrostatics
{
    public const double SeaWater = 1025;

    /// <summary>Draught in metres at which the upright ship floats, or NaN when it cannot float.</summary>
    public static double Draught(ShipCanvas c, double cellSize, MaterialBook book)
    {
        double mass = 0;
        var rowCells = new int[c.Height];
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < c.Width; x++)
            {
                uint k = c.Get(x, y);
                if (k == ShipCanvas.Empty) { continue; }
                mass += book.CellDensity[k];
                rowCells[y]++;
            }
        }
        double displaced = 0;
        for (int y = 0; y < c.Height; y++)
        {
            double row = rowCells[y] * SeaWater;
            if (displaced + row >= mass)
            {
                return (y + (row > 0 ? (mass - displaced) / row : 0)) * cellSize;
            }
            displaced += row;
        }
        return double.NaN;
    }

    /// <summary>Adds ballast in the lowest hold cells (middle of the ship first) until the ship
    /// floats at the target draught, or takes ballast out when it floats too deep; returns the
    /// draught reached.</summary>
    public static double BallastTo(ShipCanvas c, double cellSize, MaterialBook book, double target, uint ballast, uint hold = Mat.Hold)
    {
        double draught = Draught(c, cellSize, book);
        int middle = c.Width / 2;
        var holds = new List<(int X, int Y)>();
        var ballasts = new List<(int X, int Y)>();
        for (int y = 0; y < c.Height; y++)
        {
            for (int d = 0; d <= middle + 1; d++)
            {
                foreach (int x in d == 0 ? new[] { middle } : new[] { middle - d, middle + d })
                {
                    if (c.Get(x, y) == hold) { holds.Add((x, y)); }
                    if (c.Get(x, y) == ballast) { ballasts.Add((x, y)); }
                }
            }
        }
        int step = Math.Max(1, holds.Count / 400);
        for (int i = 0; (double.IsNaN(draught) || draught > target) && ballasts.Count > 0; i++)
        {
            for (int j = 0; j < step && ballasts.Count > 0; j++)
            {
                (int x, int y) = ballasts[^1];
                ballasts.RemoveAt(ballasts.Count - 1);
                c.Set(x, y, hold);
            }
            draught = Draught(c, cellSize, book);
        }
        for (int i = 0; i < holds.Count && draught < target; i += step)
        {
            for (int j = i; j < Math.Min(i + step, holds.Count); j++) { c.Set(holds[j].X, holds[j].Y, ballast); }
            draught = Draught(c, cellSize, book);
        }
        return draught;
    }
}
