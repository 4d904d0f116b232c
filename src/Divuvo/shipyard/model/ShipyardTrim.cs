namespace Divuvo.Shipyard.Model;

/// <summary>How level an estimate reads: the heel in degrees and whether it counts as level.</summary>
public static class ShipyardTrim
{
    public static double Degrees(ShipyardEstimate est) => est.Theta * 180 / Math.PI;

    /// <summary>Floats with less than 1.5° of heel.</summary>
    public static bool Level(ShipyardEstimate est) => est.Verdict == ShipyardVerdict.Float && Math.Abs(est.Theta) < ShipyardWork.LevelHeel;

    /// <summary>The ballast that levels a designed ship: on a copy without ballast, 0 when it already floats level;
    /// otherwise a signed count of hull cells (positive toward the bow, which a stern-down ship needs) found by
    /// doubling and then halving the count. False when the copy sinks or has no verdict, the design is detached or
    /// missing, or no count levels it; the angle is the levelled copy's heel in degrees (or the unballasted one's).</summary>
    public static bool Level(ShipyardGrid grid, out int ballast, out double angle)
    {
        ballast = 0;
        angle = 0;
        if (grid.Design is not { Detached: false })
        {
            return false;
        }

        ShipyardGrid copy = grid.Clone();
        ShipyardEstimate Try(int n)
        {
            copy.Design!.Ballast = n;
            ShipyardDesigns.Build(copy);
            return ShipyardEstimate.Run(copy, ShipyardWriter.Lay(copy));
        }

        ShipyardEstimate bare = Try(0);
        angle = Degrees(bare);
        if (bare.Verdict is ShipyardVerdict.None or ShipyardVerdict.Sink)
        {
            return false;
        }

        if (Level(bare))
        {
            return true;
        }

        int sign = bare.Theta > 0 ? 1 : -1;
        int room = ShipyardDesigns.BallastRoom(copy, ShipyardPartDefs.On(copy, "hull"));
        int best = 0;
        double bestHeel = double.MaxValue, bestTheta = 0;
        int under = 0, over = -1;
        bool Judge(int n)
        {
            ShipyardEstimate e = Try(sign * n);
            if (e.Verdict == ShipyardVerdict.Float && Math.Abs(e.Theta) < bestHeel)
            {
                best = n;
                bestHeel = Math.Abs(e.Theta);
                bestTheta = e.Theta;
            }

            // Too much: the ship sinks, or its heel has swung to the other side.
            return e.Verdict == ShipyardVerdict.Sink || e.Verdict == ShipyardVerdict.Float && e.Theta * sign < 0;
        }

        for (int n = 4; under < room; n = Math.Min(room, n * 2))
        {
            if (Judge(n))
            {
                over = n;
                break;
            }

            under = n;
            if (bestHeel < ShipyardWork.LevelHeel)
            {
                break;
            }
        }

        while (over > under + 1 && bestHeel >= ShipyardWork.LevelHeel)
        {
            int mid = (under + over) / 2;
            if (Judge(mid))
            {
                over = mid;
            }
            else
            {
                under = mid;
            }
        }

        if (bestHeel >= ShipyardWork.LevelHeel)
        {
            return false;
        }

        ballast = sign * best;
        angle = bestTheta * 180 / Math.PI;
        return true;
    }
}
