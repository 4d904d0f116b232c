namespace Divuvo.Shipyard.Model;

public sealed partial class ShipyardEstimate
{
    private const double Degree = Math.PI / 180;

    /// <summary>Grid rows of the upright draught from the keel's underside at which the displaced cells carry the
    /// ship's weight, engine row by engine row as the simulation floats a new ship; NaN when even the whole ship
    /// under water cannot carry it, or when there is nothing to float.</summary>
    public static double UprightDraft(ShipyardLaid laid)
    {
        if (laid.Width == 0 || laid.TotalMass <= 0)
        {
            return double.NaN;
        }

        double displaced = 0;
        for (int y = laid.Height - 1; y >= 0; y--)
        {
            double row = laid.RowCells[y] * ShipyardStructure.SeaWater * ShipyardStructure.EngineCell * ShipyardStructure.EngineCell;
            if (displaced + row >= laid.TotalMass)
            {
                double engineRows = laid.Height - 1 - y + (row > 0 ? (laid.TotalMass - displaced) / row : 0);
                return engineRows / 2;
            }

            displaced += row;
        }

        return double.NaN;
    }

    /// <summary>Weighs and floats the laid-out grid: its centre of gravity, the heel it settles at (found from upright
    /// towards the side it rolls to), the water line, the wet cells and the cells that would let water in.</summary>
    public static ShipyardEstimate Run(ShipyardGrid grid, ShipyardLaid laid) => Run(grid, laid, everyCell: false);

    /// <summary>The estimate; with <paramref name="everyCell"/> the water level is found by summing every cell at
    /// each step rather than by the row search, the plain measure the row search is checked against.</summary>
    internal static ShipyardEstimate Run(ShipyardGrid grid, ShipyardLaid laid, bool everyCell)
    {
        var est = new ShipyardEstimate();
        if (laid.Width == 0)
        {
            return est;
        }

        var body = Body.Of(grid, laid);
        body.EveryCell = everyCell;
        est.Cells = body.N;
        est.Mass = laid.TotalMass;
        if (body.N == 0 || body.Mass <= 0)
        {
            return est;
        }

        est.Gx = body.Gx;
        est.Gy = body.Gy;
        double draft = UprightDraft(laid);
        est.DraftMetres = draft * 2 * ShipyardStructure.EngineCell;
        if (double.IsNaN(draft))
        {
            est.Verdict = ShipyardVerdict.Sink;
            return est;
        }

        double theta = body.Settle();
        double h = body.Level(theta);
        est.Theta = theta;
        est.Verdict = Math.Abs(theta) > FlipRadians ? ShipyardVerdict.Flip : ShipyardVerdict.Float;
        double s = Math.Sin(theta), c = Math.Cos(theta);
        // The water line in grid coordinates: x sin + y cos = h, with y = -row.
        double xl = laid.C0, xr = laid.C1 + 1;
        est.WaterLine = Math.Abs(c) < 1e-9
            ? [(h / s, laid.R0), (h / s, laid.R1 + 1)]
            : [(xl, -(h - xl * s) / c), (xr, -(h - xr * s) / c)];
        bool[] outside = OutsideEmpty(grid);
        for (int k = 0; k < body.N; k++)
        {
            double z = body.X[k] * s + body.Y[k] * c;
            int i = body.Cell[k];
            if (z < h)
            {
                est.Wet.Add(i);
            }

            if (z < h + 1.5 && !body.Tight[k] && OpenToOutside(grid, outside, i))
            {
                est.Leaks.Add(i);
            }
        }

        return est;
    }

    /// <summary>Empty cells joined to the grid's border: water reaches them; pockets closed in by structure do not
    /// count.</summary>
    internal static bool[] OutsideEmpty(ShipyardGrid g)
    {
        var outside = new bool[g.Count];
        var stack = new Stack<int>();
        for (int c = 0; c < g.Width; c++)
        {
            Seed(g, outside, stack, c, 0);
            Seed(g, outside, stack, c, g.Height - 1);
        }

        for (int r = 0; r < g.Height; r++)
        {
            Seed(g, outside, stack, 0, r);
            Seed(g, outside, stack, g.Width - 1, r);
        }

        while (stack.Count > 0)
        {
            int i = stack.Pop();
            int c = i % g.Width, r = i / g.Width;
            Seed(g, outside, stack, c - 1, r);
            Seed(g, outside, stack, c + 1, r);
            Seed(g, outside, stack, c, r - 1);
            Seed(g, outside, stack, c, r + 1);
        }

        return outside;
    }

    private static void Seed(ShipyardGrid g, bool[] outside, Stack<int> stack, int c, int r)
    {
        if (!g.InGrid(c, r))
        {
            return;
        }

        int i = g.At(c, r);
        if (g.Mat[i] == 0 && !outside[i])
        {
            outside[i] = true;
            stack.Push(i);
        }
    }

    private static bool OpenToOutside(ShipyardGrid g, bool[] outside, int i)
    {
        int c = i % g.Width, r = i / g.Width;
        return Out(g, outside, c - 1, r) || Out(g, outside, c + 1, r) || Out(g, outside, c, r - 1) || Out(g, outside, c, r + 1);
    }

    private static bool Out(ShipyardGrid g, bool[] outside, int c, int r) => !g.InGrid(c, r) || outside[g.At(c, r)];

    /// <summary>The ship as grid cells with their masses, in coordinates x = column + 0.5, y = -(row + 0.5).</summary>
    private sealed class Body
    {
        public int N;
        public double[] X = [];
        public double[] Y = [];
        public int[] Cell = [];
        public bool[] Tight = [];
        public double Mass;
        public double Gx, Gy;
        /// <summary>Sum every cell for the displaced volume instead of searching each row.</summary>
        public bool EveryCell;
        /// <summary>The cells are laid row by row, left to right: row q holds cells RowStart[q] to RowStart[q + 1] - 1,
        /// all at height RowY[q] and in rising X.</summary>
        private int[] _rowStart = [0];
        private double[] _rowY = [];
        /// <summary>Mass the displaced water must carry, in grid cells of sea water.</summary>
        private double _cellsToCarry;
        private double _zLo, _zHi;

        public static Body Of(ShipyardGrid grid, ShipyardLaid laid)
        {
            int gw = laid.C1 - laid.C0 + 1, gh = laid.R1 - laid.R0 + 1;
            var mass = new double[gw * gh];
            var tight = new bool[gw * gh];
            for (int e = 0; e < laid.Keys.Length; e++)
            {
                if (laid.Source[e] < 0)
                {
                    continue;
                }

                int ex = e % laid.Width, ey = e / laid.Width;
                int k = ex / 2 + ey / 2 * gw;
                mass[k] += laid.Mass[e];
                tight[k] = ShipyardStructure.Watertight(laid.Keys[e]);
            }

            var b = new Body();
            int n = 0;
            foreach (int s in laid.Source)
            {
                n += s >= 0 ? 1 : 0;
            }

            n /= 4;
            b.X = new double[n];
            b.Y = new double[n];
            b.Cell = new int[n];
            b.Tight = new bool[n];
            double mx = 0, my = 0;
            int j = 0;
            var rowStart = new List<int>();
            var rowY = new List<double>();
            for (int r = 0; r < gh; r++)
            {
                int first = j;
                for (int c = 0; c < gw; c++)
                {
                    int gi = grid.At(laid.C0 + c, laid.R0 + r);
                    if (grid.Mat[gi] == 0)
                    {
                        continue;
                    }

                    double m = mass[c + r * gw];
                    b.X[j] = laid.C0 + c + 0.5;
                    b.Y[j] = -(laid.R0 + r + 0.5);
                    b.Cell[j] = gi;
                    b.Tight[j] = tight[c + r * gw];
                    mx += m * b.X[j];
                    my += m * b.Y[j];
                    b.Mass += m;
                    j++;
                }

                if (j > first)
                {
                    rowStart.Add(first);
                    rowY.Add(-(laid.R0 + r + 0.5));
                }
            }

            b.N = j;
            rowStart.Add(j);
            b._rowStart = rowStart.ToArray();
            b._rowY = rowY.ToArray();
            if (b.Mass > 0)
            {
                b.Gx = mx / b.Mass;
                b.Gy = my / b.Mass;
            }

            // A grid cell is four engine cells of a cubic metre each.
            b._cellsToCarry = b.Mass / (ShipyardStructure.SeaWater * 4 * ShipyardStructure.EngineCell * ShipyardStructure.EngineCell);
            return b;
        }

        /// <summary>The water level (in the heeled frame) at which the cells under it carry the ship.</summary>
        public double Level(double theta)
        {
            double s = Math.Sin(theta), c = Math.Cos(theta);
            double lo = double.MaxValue, hi = double.MinValue;
            // Along a row the height X sin + Y cos only rises or only falls, so its lowest and highest cells are the
            // row's two ends.
            for (int q = 0; q < _rowY.Length; q++)
            {
                double za = X[_rowStart[q]] * s + _rowY[q] * c;
                double zb = X[_rowStart[q + 1] - 1] * s + _rowY[q] * c;
                lo = Math.Min(lo, Math.Min(za, zb));
                hi = Math.Max(hi, Math.Max(za, zb));
            }

            _zLo = lo - 1;
            _zHi = hi + 1;
            double a = _zLo, b = _zHi;
            for (int it = 0; it < 40 && b - a > 1e-7; it++)
            {
                double mid = 0.5 * (a + b);
                if (Displaced(s, c, mid) < _cellsToCarry)
                {
                    a = mid;
                }
                else
                {
                    b = mid;
                }
            }

            return 0.5 * (a + b);
        }

        /// <summary>Cells of water displaced under the level h: each cell counts the share of it below h, from 0 to 1.</summary>
        private double Displaced(double s, double c, double h)
        {
            if (EveryCell)
            {
                double v = 0;
                for (int k = 0; k < N; k++)
                {
                    double share = h - (X[k] * s + Y[k] * c) + 0.5;
                    v += share <= 0 ? 0 : share >= 1 ? 1 : share;
                }

                return v;
            }

            // Row by row: a row's shares only fall or only rise along it, so a search finds where its whole cells
            // end and its dry cells begin, and only the few cells the water line crosses are summed one by one.
            int whole = 0;
            double part = 0;
            for (int q = 0; q < _rowY.Length; q++)
            {
                int a = _rowStart[q], b = _rowStart[q + 1];
                double yc = _rowY[q] * c;
                double shareA = h - (X[a] * s + yc) + 0.5, shareB = h - (X[b - 1] * s + yc) + 0.5;
                if (shareA >= 1 && shareB >= 1)
                {
                    whole += b - a;
                    continue;
                }

                if (shareA <= 0 && shareB <= 0)
                {
                    continue;
                }

                int wet, dry;
                if (shareA >= shareB)
                {
                    // Falling along the row: whole cells first, then the crossed ones, then the dry ones.
                    wet = First(a, b, s, yc, h, k => k < 1);
                    dry = First(wet, b, s, yc, h, k => k <= 0);
                    whole += wet - a;
                    part += Sum(wet, dry, s, yc, h);
                }
                else
                {
                    dry = First(a, b, s, yc, h, k => k > 0);
                    wet = First(dry, b, s, yc, h, k => k >= 1);
                    whole += b - wet;
                    part += Sum(dry, wet, s, yc, h);
                }
            }

            return whole + part;
        }

        /// <summary>The first cell in [a, b) whose share meets the test, b when none does; the test must hold from some
        /// cell on.</summary>
        private int First(int a, int b, double s, double yc, double h, Func<double, bool> test)
        {
            while (a < b)
            {
                int m = (a + b) >>> 1;
                if (test(h - (X[m] * s + yc) + 0.5))
                {
                    b = m;
                }
                else
                {
                    a = m + 1;
                }
            }

            return a;
        }

        private double Sum(int a, int b, double s, double yc, double h)
        {
            double v = 0;
            for (int k = a; k < b; k++)
            {
                v += h - (X[k] * s + yc) + 0.5;
            }

            return v;
        }

        /// <summary>The righting arm at a heel: how far the centre of buoyancy lies beside the centre of gravity
        /// (positive turns the ship towards a larger heel).</summary>
        public double Arm(double theta)
        {
            double h = Level(theta);
            double s = Math.Sin(theta), c = Math.Cos(theta);
            double v = 0, vx = 0;
            for (int k = 0; k < N; k++)
            {
                double share = h - (X[k] * s + Y[k] * c) + 0.5;
                share = share <= 0 ? 0 : share >= 1 ? 1 : share;
                v += share;
                vx += share * (X[k] * c - Y[k] * s);
            }

            double xb = v > 0 ? vx / v : 0;
            double xg = Gx * c - Gy * s;
            return xb - xg;
        }

        /// <summary>The heel the ship comes to rest at: from upright it rolls the way the arm turns it (or, balanced
        /// on an unstable upright, to the right) until the arm changes sign; bisected there.</summary>
        public double Settle()
        {
            double f0 = Arm(0);
            const double probe = 0.25 * Degree;
            double dir;
            if (Math.Abs(f0) < 1e-9)
            {
                double fp = Arm(probe), fm = Arm(-probe);
                if (fp <= 0 && fm >= 0)
                {
                    return 0;
                }

                dir = fp > 0 ? 1 : -1;
            }
            else
            {
                dir = Math.Sign(f0);
            }

            double prev = 0, fPrev = f0 == 0 ? dir : f0;
            double step = 1 * Degree;
            for (double t = step; t <= Math.PI + 1e-9; t += t < 30 * Degree ? step : 5 * Degree)
            {
                double th = dir * t;
                double f = Arm(th);
                if (Math.Sign(f) != Math.Sign(fPrev) || f == 0)
                {
                    double a = prev, b = th, fa = fPrev;
                    for (int it = 0; it < 18; it++)
                    {
                        double m = 0.5 * (a + b);
                        double fm = Arm(m);
                        if (Math.Sign(fm) == Math.Sign(fa))
                        {
                            a = m;
                            fa = fm;
                        }
                        else
                        {
                            b = m;
                        }
                    }

                    return 0.5 * (a + b);
                }

                prev = th;
                fPrev = f;
            }

            return dir * Math.PI;
        }
    }
}
