using System.Numerics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of the black hole. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct HoleBit
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct HoleFountain
    {
    }

    internal readonly HoleBit[] _holeBits = new HoleBit[420];
    internal readonly HoleFountain[] _holeFountains = new HoleFountain[4];
    internal readonly Vector2[] _holeChunkFrom = new Vector2[10];
    internal readonly Vector2[] _holeDropFrom = new Vector2[10];
    internal float _holeMainStrength = 1f;
    internal float _holeTearStrength = 1f;
    internal float _holeTuneHold = 1f;
    internal float _holeTuneReach = 2.6f;
    internal readonly Vector4[] _holeFieldRecent = new Vector4[12];
    internal int _holeOnForced = -1;
    internal int _holeFramesToPicture = -1;
    internal int _holeDownFrame = -1;
    internal int _holeDentFrame = -1;
    internal int _holeLook = -1;
    internal int _holeLookForced = -1;
    internal double _holeCrowdedUntil = double.NegativeInfinity;
    internal double _holeKickAt = double.NegativeInfinity;
    internal double _holeGulpAt = double.NegativeInfinity;
}
