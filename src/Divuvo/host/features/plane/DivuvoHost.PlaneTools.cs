/*
 * Sets the values that the plane tools' mutable state holds on a new host, before any constructor
 * body runs. The fields live on the host itself, so every feature holding the same host reads and
 * writes one shared copy. Fixed arrays and reusable lists stand beside scalars whose starting
 * values mark "nothing recorded yet" in several ways: negative numbers, NaN and the float
 * extremes. A reset has to restore the same marker, because the type's default of zero is an
 * ordinary reading for many of them.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of the plane tools: anchor, balloons, booster, gold, hammer and straps. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct AnchorSample
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct Balloon
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct BalloonClip
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct BalloonBit
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct BoosterEmber
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct BoosterPuff
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct Booster
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct PlaneHammerTouch
    {
    }

    internal float _ancWeight = 717846.8f;
    /// <summary>
    /// A start of -10 keeps the moment in the past: with a clock at 0 the elapsed value is 10,
    /// where a start of 0 would read as just happened.
    /// </summary>
    internal float _ancHatchAt = -10f;
    internal float _ancReleasedClock = -10f;
    internal float _ancDropClock = -10f;
    /// <summary>
    /// Returns a reference, not a copy, so assigning through it changes the vector in
    /// _outsideLayout; its starting value is therefore set there.
    /// </summary>
    internal ref Vector2 _ancDir => ref _outsideLayout.AncDir;
    /// <summary>
    /// The array is filled with default slots at once, so its length of 64 does not tell how many
    /// samples have been written.
    /// </summary>
    internal readonly AnchorSample[] _ancHistory = new AnchorSample[64];
    internal int PlaneAnchorWater = 1;
    internal readonly List<float> _ancSeaHits = new(8);
    /// <summary>
    /// The number is reserved capacity, not a limit: a 49th balloon makes the list reallocate.
    /// Balloon is a struct, so the list's indexer hands out a copy and a changed element must be
    /// stored back.
    /// </summary>
    internal readonly List<Balloon> _balloons = new(48);
    internal readonly List<Balloon> _balloonsFree = new(32);
    internal readonly BalloonClip[] _balloonClips = new BalloonClip[3];
    internal readonly List<BalloonBit> _balloonBits = new(96);
    internal float _balloonSagAt = -10f;
    internal bool _balloonSurvivorsGone = true;
    /// <summary>
    /// Lowest finite float, fit for a running maximum: the first reading of -50 replaces it, while
    /// a start of 0 would hide it.
    /// </summary>
    internal float _balloonFrameTop = float.MinValue;
    /// <summary>
    /// The default sort of these pairs goes by the float, then the int: (2, 5), (2, 7), (3, 1).
    /// </summary>
    internal readonly List<(float, int)> _balloonSwept = new(16);
    internal readonly List<(float, int)> _balloonPopQueue = new(16);
    internal readonly List<BoosterEmber> _boosterEmbers = new(120);
    internal readonly List<BoosterPuff> _boosterPuffs = new(320);
    internal readonly List<BoosterPuff> _boosterWater = new(200);
    internal readonly List<Booster> _boosters = new(8);
    internal float _boosterLetGoAt = -10f;
    internal readonly int[] _boosterPushesBySide = new int[4];
    internal float _boosterClimbTop = float.MinValue;
    /// <summary>
    /// The opposite extreme suits a running minimum: a first reading of 65 is lower and replaces
    /// it.
    /// </summary>
    internal float _boosterSpeedAskLow = float.MaxValue;
    internal readonly Vector2[] _boosterFlame = new Vector2[7];
    internal float _goldBlingAt = -10f;
    internal float _goldSeaAt = -10f;
    internal float _goldAspect = 2.9f;
    internal readonly Vector2[] _goldRoof = new Vector2[12];
    internal readonly Vector2[] _goldStreakRoots = new Vector2[4];
    internal readonly List<Vector3> _goldTreasurePositions = new(1024);
    internal readonly List<Vector2> _goldTreasureUvs = new(1024);
    internal readonly List<Color32> _goldTreasureColours = new(1024);
    /// <summary>
    /// Three indices make one triangle, so 3072 entries hold 1024 triangles before the list has to
    /// grow.
    /// </summary>
    internal readonly List<int> _goldTreasureTriangles = new(3072);
    internal readonly PlaneHammerTouch[] _planeHammerQueue = new PlaneHammerTouch[8];
    internal int _planeChargesLeft = 3;
    internal readonly List<int> _planePylonPoints = new();
    internal readonly List<int> _planeStorePoints = new();
    internal float _planeStoresShare = 1f;
    internal readonly List<int> _planeSwingPoints = new(128);
    internal float _planeSweep = 1f;
    internal readonly Vector2[] _planeSwingCorners = new Vector2[4];
    internal float _planeToolsEngineVoice = 1f;
    internal float _planeToolsCloseUpDepthNow = 0.55f;
    internal bool _planeToolsCloseUpCabin = true;
    internal float _planeToolsFrameHoldFade = 0.25f;
    internal float _planeToolsShakeAt = -10f;
    internal float _planeToolsRecoilAt = -10f;
    internal float _planeToolsQaWiden = 1f;
    /// <summary>
    /// Unsigned values wrap below zero: 5 - 7 gives 18446744073709551614, so subtract the earlier
    /// tick from the later.
    /// </summary>
    internal readonly ulong[] _planeToolsKickLandedTicks = new ulong[8];
    internal float _planeToolFieldAt = -10f;
    internal float _planeToolsBoost = 1f;
    internal float _planeToolsSpeedBack = 65f;
    /// <summary>
    /// Negative one lies outside the range of indices and frame numbers, leaving 0 free as a real
    /// value.
    /// </summary>
    internal int _ancHatch = -1;
    internal float _ancDropAt = -1f;
    internal float _ancBiteAt = -1f;
    internal float _ancSnapAt = -1f;
    internal float _ancArrestAt = -1f;
    internal float _ancReleaseAt = -1f;
    internal int _ancTapFrame = -1;
    internal int _ancFirstFrames = -1;
    internal int _ancNoseFrame = -1;
    internal int _ancHoldFrame = -1;
    internal float _balloonWhistleAt = -1f;
    internal float _balloonDropRestAt = -1f;
    internal int _boosterAnswerLast = -1;
    internal float _boosterDiveSoundIn = -1f;
    internal float _boosterDiveRushIn = -1f;
    internal float _boosterDiveFor = -1f;
    internal float _goldMotorsIn = -1f;
    internal float _goldBubblesIn = -1f;
    internal int _goldWorldLast = -1;
    internal int _goldTapFrame = -1;
    internal int _goldFirstFrames = -1;
    internal float _goldCoveredAfter = -1f;
    internal float _goldSeaAfter = -1f;
    internal float _goldTailUnderAfter = -1f;
    internal float _planeStoresSince = -1f;
    internal int _planeSwingEnd = -1;
    internal string _ancReleaseWhy = string.Empty;
    internal string _ancLastSnap = string.Empty;
    internal string _ancLastRelease = string.Empty;
    internal string _boosterLastPlace = string.Empty;
    internal string _goldLastHit = string.Empty;
    internal string _planeHammerLast = string.Empty;
    internal string _planeStoresLast = string.Empty;
    /// <summary>
    /// NaN is unequal even to itself, so test these with float.IsNaN. MathF.Min and MathF.Max also
    /// return NaN when given one, so a running extreme needs its first reading assigned directly.
    /// </summary>
    internal float _ancBiteHeight = float.NaN;
    internal float _ancSnapSpeed = float.NaN;
    internal float _ancSnapChain = float.NaN;
    internal float _ancMinBellyHeld = float.NaN;
    internal float _ancDropHeight = float.NaN;
    internal float _ancSnapLoss = float.NaN;
    internal float _ancSlowest = float.NaN;
    internal float _ancChainAngle = float.NaN;
    internal float _ancCrownViewX = float.NaN;
    internal float _ancCrownViewY = float.NaN;
    internal float _ancBitePlaneAlt = float.NaN;
    internal float _ancViewMetres = float.NaN;
    internal float _ancQaRingWant = float.NaN;
    internal float _ancQaWant = float.NaN;
    internal float _ancJetsX = float.NaN;
    internal float _ancFoamWay = float.NaN;
    internal float _balloonLeverSeen = float.NaN;
    /// <summary>
    /// Held as a double: from 131072 upwards neighbouring floats are at least 1/64 apart, so
    /// narrowing a large clock reading would coarsen it.
    /// </summary>
    internal double _boosterPullOutAt = double.NaN;
    internal float _boosterClimbTo = float.NaN;
    internal float _boosterSpeedAsk = float.NaN;
    internal float _boosterRest = float.NaN;
    internal float _goldFloor = float.NaN;
    internal float _goldFallFrom = float.NaN;
    internal float _planeSwingLookTurn = float.NaN;
    internal float _planeSwingLookSpan = float.NaN;
    /// <summary>
    /// Starts empty rather than null, so Length is readable at once, but any element access throws
    /// until a longer array is assigned.
    /// </summary>
    internal int[] _goldTreasureIndex = [];
}
