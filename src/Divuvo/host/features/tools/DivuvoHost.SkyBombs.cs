using System.Numerics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of sky bombs and sky hints. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct SkyBomb
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct SkyBlast
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct SkyPlane
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct SkyLanding
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct SkyLabel
    {
    }

    internal readonly SkyBomb[] _skyBombs = new SkyBomb[48];
    internal readonly SkyBlast[] _skyBlasts = new SkyBlast[16];
    internal readonly SkyPlane[] _skyPlanes = new SkyPlane[3];
    internal readonly SkyLanding[] _skyLandings = new SkyLanding[24];
    internal readonly Vector2[] _skyLiveMarks = new Vector2[8];
    internal readonly bool[] _skyLiveOnShip = new bool[8];
    internal readonly float[] _skyLiveBorn = new float[8];
    internal readonly int[] _skyCarpetHits = new int[8];
    internal readonly SkyLabel[] _skyLabels = new SkyLabel[4];
    internal string _skyTimesSign = "x";
    internal float _skyBombSeed = 0.31f;
    internal readonly bool[][] _skyMember = [[], []];
    internal double _skyFlashAt = double.NegativeInfinity;
    internal double _skyHapticAt = double.NegativeInfinity;
    internal double _skyHintMeasuredAt = double.NegativeInfinity;
    internal int _skyBombsMode = -1;
    internal int _skyLowTierForced = -1;
    internal int _skyMemberFrame = -1;
    internal float _skyHintDueAt = -1f;
    internal float _skyHintShownAt = -1f;
    internal int _skyHintSearchFrame = -1000;
    internal string _skyHintLastClose = string.Empty;
}
