namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>One side of a crack in a plane's skin.</summary>
    internal sealed class PlaneCrackSide
    {
        public readonly List<int> Path = new();
        public int Torn;
        public int Base = -1;
        public int Seam = -1;
    }
}
