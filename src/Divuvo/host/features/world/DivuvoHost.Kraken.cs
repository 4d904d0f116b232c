using System.Numerics;
using Divuvo.World;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of the kraken. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    internal enum KrakenPose
    {
        Rest = 0,
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct KrakenArm
    {
    }

    internal float _krakenBodyLength = 60f;
    internal float _krakenArmLength = 140f;
    internal bool _krakenFacingRight = true;
    internal KrakenPose _krakenPose = KrakenPose.Rest;
    internal int _krakenAbyssSide = 1;
    internal int _krakenBattleWater = 3;
    internal readonly DivuvoKrakenPresentation.Arm[] _krakenArmLooks = new DivuvoKrakenPresentation.Arm[6];
    internal readonly KrakenArm[] _krakenArms = new KrakenArm[6];
    internal readonly Vector4[] _krakenRecentBlasts = new Vector4[8];
    internal readonly Vector4[] _krakenWeights = new Vector4[4];
    internal readonly List<string> _krakenHintsShown = new();
    internal ref Vector2 _krakenDragDir => ref _outsideLayout.KrakenDragDir;
    internal readonly DivuvoKrakenPresentation.Arm[] _krakenMoodArms = new DivuvoKrakenPresentation.Arm[6];
    internal string _krakenMoodFrom = "lip";
    internal float _krakenQaAt = 3f;
    internal int _krakenViewRebuildFrames = -1;
    internal float _krakenBattleShare = -1f;
    // True while the kraken's battle holds the camera's interest; the kraken camera sets it.
    internal bool _krakenInterestSet;
    internal float _krakenBattleScale = -1f;
    internal float _krakenBattleSpray = -1f;
    internal int _krakenHalfDraggedVertex = -1;
    internal int _krakenHalfSavedVertex = -1;
    internal int _krakenPreSplitVertex = -1;
    internal int _krakenPreSplitOtherVertex = -1;
    internal int _krakenFollowFrame = -1;
    internal int _krakenAsteroidsSeen = -1;
    internal int _krakenTearStep = -1;
    internal int _krakenTearLeft = -1;
    internal int _krakenTearRight = -1;
    internal int _krakenClawedArm = -1;
    internal int _krakenTailArm = -1;
    internal float _krakenQaRepelAt = -1f;
    internal float _krakenQaTugAt = -1f;
    internal float _krakenQaSkipAt = -1f;
    internal float _krakenQaAnger = -1f;
    internal double _krakenShownAt = double.NaN;
    internal double _krakenOwnSunkAt = double.NaN;
    internal float _krakenLean = float.NaN;
    internal double _krakenInkAt = double.NaN;
    internal float _krakenLastCentreY = float.NaN;
    internal float _krakenLastCentreX = float.NaN;
    internal float _krakenLipX = float.NaN;
    internal float _krakenFarX = float.NaN;
    internal double _krakenHalfLetGoAt = double.NaN;
    internal double _krakenTearPassAt = double.NaN;
    internal float _krakenDragStartY = float.NaN;
    internal float _krakenStandY = float.NaN;
    internal float _krakenStandKeelY = float.NaN;
    internal float _krakenUfoCeilingOverSea = float.NaN;
    internal double _krakenHitHintAt = double.NaN;
    internal float _krakenCalmSea = float.NaN;
    internal double _krakenQuietUntil = double.NegativeInfinity;
    internal double _krakenCutAt = double.NegativeInfinity;
    internal double _krakenPileFallAt = double.NegativeInfinity;
    internal double _krakenHoldAfloatUntil = double.NegativeInfinity;
    internal double _krakenReleasedAt = double.NegativeInfinity;
    internal double _krakenHintLastShown = double.NegativeInfinity;
    internal double _krakenFieldSwitchAt = double.NegativeInfinity;
    internal double _krakenCrowdedUntil = double.NegativeInfinity;
    internal double _krakenFingerPullUntil = double.NegativeInfinity;
    internal double _krakenGripLostUntil = double.NegativeInfinity;
    internal double _krakenHollowAgainAt = double.NegativeInfinity;
    internal string _krakenLastEnding = string.Empty;
    internal string _krakenLastHit = string.Empty;
    internal string _krakenPullBlockedWhy = string.Empty;
    internal string _krakenPuller = string.Empty;
    internal string _krakenTsunamiWhy = string.Empty;
}
