/*
 * Holds one crack's mutable state as public fields without logic, so the code that steps a crack
 * must keep them consistent; the host keeps instances in _planeCracks, where, being a class, they
 * change in place.
 */
namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>One crack in a plane's skin; its two sides grow apart.</summary>
    internal sealed class PlaneCrack
    {
        public int Hole;
        public int Column;
        public int Row;
        public float Age;
        public float Clock;
        public float Life;
        public float Root;
        public readonly PlaneCrackSide[] Sides = [new(), new()];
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
}
