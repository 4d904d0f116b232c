using System.Numerics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of the darazodoz. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    internal float _megSize = 1f;
    internal bool _megWarnHeard = true;
    internal float _megTeaserAt = 5f;
    internal float _megAttackAt = 45f;
    internal bool _megFirstPass = true;
    internal int _megSide = 1;
    internal float _megAccel = 6f;
    internal int _megFacing = 1;
    internal float _megBeat = 1f;
    internal float _megWarnSeconds = 5.5f;
    internal ref Vector2 _megRushDir => ref _outsideLayout.MegRushDir;
    internal readonly Vector4[] _megRecentBlasts = new Vector4[8];
    internal readonly Vector4[] _megWeights = new Vector4[4];
    internal readonly Vector4[] _megStaticFright = new Vector4[1];
    internal readonly List<string> _megHintsShown = new();
    internal float _megQaSizeScale = 1f;
    internal float _megQaBiteScale = 1f;
    internal int _megHeliArrowFrame = -100;
    internal double _megWarnEndsAt = double.NaN;
    internal float _megQaWarnLag = float.NaN;
    internal double _megShownAt = double.NaN;
    internal double _megSunkAt = double.NaN;
    internal int _megViewRebuildFrames = -1;
    internal float _megQaTeaserAt = -1f;
    internal float _megQaAttackAt = -1f;
    internal int _megQaPasses = -1;
    internal float _megQaScareAt = -1f;
    internal string _megLastEnding = string.Empty;
    internal string _megLastScareWhy = string.Empty;
    internal string _megLastHit = string.Empty;
    internal string _megLastHitMode = string.Empty;
    internal double _megHintLastShown = double.NegativeInfinity;
}
