namespace Divuvo.Shipyard;

/// <summary>A grid laid out as the simulation will build it: the box of filled grid cells, and per engine cell
/// (two by two per grid cell, row 0 at the top) its structural key (0 = empty), its mass and the grid cell it
/// came from.</summary>
public sealed class ShipyardLaid
{
    /// <summary>The box of filled grid cells, inclusive; C1 &lt; C0 when the grid is empty.</summary>
    public int C0, R0, C1 = -1, R1 = -1;

    /// <summary>Engine cells across and down.</summary>
    public int Width, Height;

    public uint[] Keys = [];
    public double[] Mass = [];
    /// <summary>Grid cell index of each engine cell, -1 when empty.</summary>
    public int[] Source = [];

    public double TotalMass;

    /// <summary>Filled engine cells per engine row, top row first.</summary>
    public int[] RowCells = [];

    /// <summary>The layout's bottom grid row: the keel.</summary>
    public int BottomRow => R1;
}
