using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// The plane's tools: anchor, balloons, booster, gold, hammer, straps and the dynamite charges. Construction only
/// stores the starting values; the feature resets its own fields when its episode, session or mode ends.
/// </summary>
internal sealed class DivuvoPlaneTools
{
#pragma warning disable CS0414 // Starting values the feature reads once its behaviour is built.
    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct AnchorSample
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct BalloonBit
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct BoosterEmber
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct BoosterPuff
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct Booster
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct PlaneHammerTouch
    {
    }

    private readonly float _ancWeight = 717846.8f;
    private readonly float _ancHatchAt = -10f;
    private readonly float _ancReleasedClock = -10f;
    private readonly float _ancDropClock = -10f;
    private readonly Vector2 _ancDir = new Vector2(0f, -1f);
    private readonly AnchorSample[] _ancHistory = new AnchorSample[64];
    private readonly int _planeAnchorWater = 1;
    private readonly List<float> _ancSeaHits = new(8);
    private readonly List<BalloonBit> _balloonBits = new(96);
    private readonly List<BoosterEmber> _boosterEmbers = new(120);
    private readonly List<BoosterPuff> _boosterPuffs = new(320);
    private readonly List<BoosterPuff> _boosterWater = new(200);
    private readonly List<Booster> _boosters = new(8);
    private readonly float _boosterLetGoAt = -10f;
    private readonly int[] _boosterPushesBySide = new int[4];
    private readonly float _boosterClimbTop = float.MinValue;
    private readonly float _boosterSpeedAskLow = float.MaxValue;
    private readonly Vector2[] _boosterFlame = new Vector2[7];
    private readonly float _goldBlingAt = -10f;
    private readonly float _goldSeaAt = -10f;
    private readonly float _goldAspect = 2.9f;
    private readonly Vector2[] _goldRoof = new Vector2[12];
    private readonly Vector2[] _goldStreakRoots = new Vector2[4];
    private readonly List<Vector3> _goldTreasurePositions = new(1024);
    private readonly List<Vector2> _goldTreasureUvs = new(1024);
    private readonly List<Color32> _goldTreasureColours = new(1024);
    private readonly List<int> _goldTreasureTriangles = new(3072);
    private readonly PlaneHammerTouch[] _planeHammerQueue = new PlaneHammerTouch[8];
    private int _planeChargesLeft = 3;
    private readonly List<int> _planePylonPoints = new();
    private readonly List<int> _planeStorePoints = new();
    private readonly float _planeStoresShare = 1f;
    private readonly List<int> _planeSwingPoints = new(128);
    private readonly Vector2[] _planeSwingCorners = new Vector2[4];
    private readonly float _planeToolsEngineVoice = 1f;
    private readonly float _planeToolsCloseUpDepthNow = 0.55f;
    private readonly bool _planeToolsCloseUpCabin = true;
    private readonly float _planeToolsFrameHoldFade = 0.25f;
    private readonly float _planeToolsShakeAt = -10f;
    private readonly float _planeToolsRecoilAt = -10f;
    private readonly float _planeToolsQaWiden = 1f;
    private readonly ulong[] _planeToolsKickLandedTicks = new ulong[8];
    private readonly float _planeToolsBoost = 1f;
    private readonly float _planeToolsSpeedBack = 65f;
    private readonly int _ancHatch = -1;
    private readonly float _ancDropAt = -1f;
    private readonly float _ancBiteAt = -1f;
    private readonly float _ancSnapAt = -1f;
    private readonly float _ancArrestAt = -1f;
    private readonly float _ancReleaseAt = -1f;
    private readonly int _ancTapFrame = -1;
    private readonly int _ancFirstFrames = -1;
    private readonly int _ancNoseFrame = -1;
    private readonly int _ancHoldFrame = -1;
    private readonly int _boosterAnswerLast = -1;
    private readonly float _boosterDiveSoundIn = -1f;
    private readonly float _boosterDiveRushIn = -1f;
    private readonly float _boosterDiveFor = -1f;
    private readonly float _goldMotorsIn = -1f;
    private readonly float _goldBubblesIn = -1f;
    private readonly int _goldWorldLast = -1;
    private readonly int _goldTapFrame = -1;
    private readonly int _goldFirstFrames = -1;
    private readonly float _goldCoveredAfter = -1f;
    private readonly float _goldSeaAfter = -1f;
    private readonly float _goldTailUnderAfter = -1f;
    private readonly float _planeStoresSince = -1f;
    private readonly string _ancReleaseWhy = string.Empty;
    private readonly string _ancLastSnap = string.Empty;
    private readonly string _ancLastRelease = string.Empty;
    private readonly string _boosterLastPlace = string.Empty;
    private readonly string _goldLastHit = string.Empty;
    private readonly string _planeHammerLast = string.Empty;
    private readonly string _planeStoresLast = string.Empty;
    private readonly float _ancBiteHeight = float.NaN;
    private readonly float _ancSnapSpeed = float.NaN;
    private readonly float _ancSnapChain = float.NaN;
    private readonly float _ancMinBellyHeld = float.NaN;
    private readonly float _ancDropHeight = float.NaN;
    private readonly float _ancSnapLoss = float.NaN;
    private readonly float _ancSlowest = float.NaN;
    private readonly float _ancChainAngle = float.NaN;
    private readonly float _ancCrownViewX = float.NaN;
    private readonly float _ancCrownViewY = float.NaN;
    private readonly float _ancBitePlaneAlt = float.NaN;
    private readonly float _ancViewMetres = float.NaN;
    private readonly float _ancQaRingWant = float.NaN;
    private readonly float _ancQaWant = float.NaN;
    private readonly float _ancJetsX = float.NaN;
    private readonly float _ancFoamWay = float.NaN;
    private readonly double _boosterPullOutAt = double.NaN;
    private readonly float _boosterClimbTo = float.NaN;
    private readonly float _boosterSpeedAsk = float.NaN;
    private readonly float _boosterRest = float.NaN;
    private readonly float _goldFloor = float.NaN;
    private readonly float _goldFallFrom = float.NaN;
    private readonly float _planeSwingLookTurn = float.NaN;
    private readonly float _planeSwingLookSpan = float.NaN;
    private readonly int[] _goldTreasureIndex = [];
#pragma warning restore CS0414

    /// <summary>Dynamite charges left to place.</summary>
    internal int ChargesLeft
    {
        get => _planeChargesLeft;
        set => _planeChargesLeft = value;
    }

    /// <summary>The answer to an anchor tow command, keeping its action number.</summary>
    internal static Action<RuntimeCommandReceipt> AnchorTowReceiptHandler(int action) =>
        receipt =>
        {
            if (receipt.NativeResult != 0)
            {
                Log.Warning("DIVUVO_MVP_PLANE_ANCHOR_TOW_REFUSED action=" + action.ToString(CultureInfo.InvariantCulture)
                    + " result=" + DivuvoHost.ResultName(receipt.NativeResult));
            }
        };
}
