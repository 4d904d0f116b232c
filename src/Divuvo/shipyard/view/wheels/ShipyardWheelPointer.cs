using System.Numerics;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.View.Wheels;

/// <summary>One pointer held on the wheel editor, from press to let-go: what its press hit, where it went, how far
/// the wheel under it turned and how fast, and the ship as it was at the press (for one undo step).</summary>
public sealed class ShipyardWheelPointer
{
    public int Id;
    public string Role = "";
    public Vector2 P0, P;
    public bool Moved;
    public bool Hand;
    public float A0, APrev, Acc;
    public float V0, O0;
    public float VA;
    public double LastT;
    public string? Model;
    public int K;
    public bool Slid;
    public ShipyardGrid? Before;
    public double DownAt;
}
