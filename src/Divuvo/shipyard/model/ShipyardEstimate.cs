namespace Divuvo.Shipyard.Model;

/// <summary>The pre-launch estimate of a grid: the pose it floats in, from the layout the build writes.</summary>
public sealed partial class ShipyardEstimate
{
    /// <summary>A heel past this capsizes the ship.</summary>
    public const double FlipRadians = 25 * Math.PI / 180;

    public ShipyardVerdict Verdict;
    /// <summary>Heel of the floating pose, radians, positive when the ship's right-hand (bow) side rises; 0 when
    /// sinking.</summary>
    public double Theta;
    /// <summary>Column and row of the water line's two ends.</summary>
    public (double X, double Y)[] WaterLine = [];
    public int Cells;
    /// <summary>Column of the centre of gravity.</summary>
    public double Gx;
    /// <summary>Height of the centre of gravity: its row is -Gy.</summary>
    public double Gy;
    public List<int> Wet = [];
    public List<int> Leaks = [];
    /// <summary>Mass of the ship, kg per metre of beam (the simulation's ships are one metre deep).</summary>
    public double Mass;
    /// <summary>Upright draught in metres from the keel's underside; NaN when it does not float.</summary>
    public double DraftMetres = double.NaN;
}
