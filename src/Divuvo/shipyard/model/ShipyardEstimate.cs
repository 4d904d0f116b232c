namespace Divuvo.Shipyard.Model;

/// <summary>The pre-launch estimate of a grid.</summary>
public sealed class ShipyardEstimate
{
    public ShipyardVerdict Verdict;
    /// <summary>Heel of the floating pose, radians; 0 when sinking.</summary>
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
}
