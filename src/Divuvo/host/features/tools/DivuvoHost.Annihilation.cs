using System.Numerics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of the annihilation field. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct AnnCore
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct AnnSpark
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct AnnPop
    {
    }

    internal readonly AnnCore[] _annCores = new AnnCore[6];
    internal readonly AnnSpark[] _annSparks = new AnnSpark[48];
    internal readonly AnnPop[] _annPops = new AnnPop[4];
    internal readonly float[] _annBiteOfShip = new float[2];
    internal int _annMode = -1;
}
