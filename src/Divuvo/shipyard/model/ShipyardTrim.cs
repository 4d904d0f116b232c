namespace Divuvo.Shipyard.Model;

/// <summary>How level an estimate reads: the heel in degrees and whether it counts as level.</summary>
public static class ShipyardTrim
{
    public static double Degrees(ShipyardEstimate est) => est.Theta * 180 / Math.PI;

    /// <summary>Floats with less than 1.5° of heel.</summary>
    public static bool Level(ShipyardEstimate est) => est.Verdict == ShipyardVerdict.Float && Math.Abs(est.Theta) < ShipyardWork.LevelHeel;
}
