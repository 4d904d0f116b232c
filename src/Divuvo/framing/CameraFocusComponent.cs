using System.Numerics;

namespace Divuvo.Framing;

/// <summary>One connected piece of a ship's mesh, as the camera focus sees it: its representative vertex, how many
/// vertices it has (and how many of them are hot), and its extents in metres.</summary>
public struct CameraFocusComponent
{
    public int Root;
    public int Count;
    public int HotCount;
    public Vector2 Min;
    public Vector2 Max;

    /// <summary>Ocean height under the piece's centre, NaN until sampled.</summary>
    public float WaterY;

    public readonly Vector2 Center => (Min + Max) * 0.5f;

    public readonly float Width => Max.X - Min.X;

    public readonly float HotFraction => Count < 1 ? 0f : HotCount / (float)Count;

    /// <summary>How far the top of the piece lies below the surface; −∞ before the water was sampled.</summary>
    public readonly float Depth => float.IsNaN(WaterY) ? float.NegativeInfinity : WaterY - Max.Y;
}
