/*
 * Plain mutable state for one crack, with no logic of its own: code holding the crack reads and
 * writes these fields directly.
 */
namespace Divuvo.Plane;

/// <summary>One crack in a plane's skin; its two sides grow apart.</summary>
internal sealed class DivuvoPlaneCrack
{
    public int Hole;
    public int Column;
    public int Row;
    public float Age;
    public float Clock;
    public float Life;
    public float Root;
    /// <summary>
    /// Both sides exist from construction, each with an empty path and -1 in Base and Seam.
    /// </summary>
    public readonly DivuvoPlaneCrackSide[] Sides = [new(), new()];
    /// <summary>
    /// Starts at -1, never a valid index, while Hole, Column and Row start at 0, which could pass
    /// for a real one.
    /// </summary>
    public int Near = -1;
    public int Flaps;
    public bool Narrow;
    public bool Strained;
    public bool Torn;
    public bool Dead;
    public float NextGroan;
    public float SinceShown;
    public float NextShed;
    public float NextShudder;
    public readonly List<int> Taken = new();
}
