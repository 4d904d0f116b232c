using System.Numerics;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.View;

/// <summary>A pointer held on the board (or dragged from the tray onto it) and what it is doing.</summary>
public sealed class ShipyardGesture
{
    public ShipyardGestureKind Kind;
    public int Id;
    public double T0;
    public Vector2 Start;
    public Vector2 Pos;
    public float Moved;
    public bool Any;
    public bool FromTray;
    public int Part = -1;
    /// <summary>The column of the part pressed when it was pressed (where a lifted part goes back to).</summary>
    public int PartX;
    public ShipyardGrid? Snap;
    public List<int> Created = [];
    public int C, R, C0, R0, C1, R1;
    /// <summary>At the start of a size handle drag: the kit's length and height, or the design's middle pieces and 0.</summary>
    public int Len0, H0;
    /// <summary>A sideways swipe in the tray: the row content's x that goes with the swipe's start point.</summary>
    public float RowX0;
    /// <summary>The chosen grid part before a press in the Paint step chose another.</summary>
    public int PrevPart;
    /// <summary>What a bucket fill did when it was pressed.</summary>
    public ShipyardFillResult Fill;
    public bool Right;
}
