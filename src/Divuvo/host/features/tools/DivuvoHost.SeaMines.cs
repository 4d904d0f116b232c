using System.Numerics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of sea mines. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct SeaMine
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct SeaMineFx
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct SeaMineJob
    {
    }

    internal readonly SeaMine[] _mines = new SeaMine[44];
    internal readonly SeaMineFx[] _mineFx = new SeaMineFx[48];
    internal readonly SeaMineJob[] _mineJobs = new SeaMineJob[64];
    internal readonly bool[] _mineBins = new bool[256];
    internal readonly Vector2[] _mineBoxMin = new Vector2[2];
    internal readonly Vector2[] _mineBoxMax = new Vector2[2];
    internal readonly bool[] _mineBoxKnown = new bool[2];
    internal readonly int[] _mineCandidates = new int[44];
    internal readonly float[] _mineCandidateBest = new float[44];
    internal float _mineSeed = 0.47f;
    internal int _mineMode = -1;
    internal double _mineDeckAt = double.NegativeInfinity;
}
