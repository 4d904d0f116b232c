namespace Divuvo.Plane;

/// <summary>One side of a crack in a plane's skin.</summary>
internal sealed class DivuvoPlaneCrackSide
{
    public readonly List<int> Path = new();
    public int Torn;
    public int Base = -1;
    public int Seam = -1;
}
