using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Plane;

/// <summary>
/// The plane's sky: its events, birds, lights, ice, pilot and cabin. Construction only stores the starting values;
/// the feature resets its own fields when its episode, session or mode ends.
/// </summary>
internal sealed class DivuvoPlaneSky
{
#pragma warning disable CS0414 // Starting values the feature reads once its behaviour is built.
    private enum PlaneLightsDarkLook
    {
        Torches = 0,
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct PlaneBird
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct PlaneFlockState
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct PlaneFlockKind
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct PlaneFeather
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct PlaneBirdMark
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct PlaneSoot
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct PlanePuff
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct PlaneLightsAim
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct PlaneLightsBolt
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct SevSoot
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct SevFlash
    {
    }

    private readonly List<PlaneBird> _planeBirds = new(314);
    private readonly int _planeFlocksLeft = 2;
    private readonly PlaneFlockState[] _flocks = new PlaneFlockState[4];
    private readonly List<PlaneFlockKind> _flockRecent = new(4);
    private readonly int[] _flockBirdsOf = new int[4];
    private readonly float _fkScale = 1f;
    private readonly float _flockClosest = float.MaxValue;
    private readonly PlaneFeather[] _planeFeathers = new PlaneFeather[220];
    private readonly List<PlaneBirdMark> _planeBirdMarks = new(14);
    private readonly List<PlaneSoot> _planeSoot = new(96);
    private readonly PlanePuff[] _planePuffs = new PlanePuff[720];
    private readonly float _planeStormAskedAt = -100f;
    private readonly PlaneLightsDarkLook _planeLightsDarkLook = PlaneLightsDarkLook.Torches;
    private readonly Vector4[] _planeLightsBolts = new Vector4[8];
    private readonly int _planeLightsPanicFault = -2;
    private readonly int _planeLightsWaveFault = -2;
    private readonly PlaneLightsAim[] _planeLightsAims = new PlaneLightsAim[4];
    private readonly PlaneLightsBolt[] _planeLightsPending = new PlaneLightsBolt[6];
    private readonly float _planeLightsClunkAt = -10f;
    private readonly float _pzHudAlpha = 1f;
    private readonly bool _pzLightsWasOn = true;
    private readonly bool _pilotVUp = true;
    private readonly Vector2[] _pilotFoot = new Vector2[2];
    private readonly Vector2[] _pilotVelocity = new Vector2[2];
    private readonly float[] _pilotAge = new float[2];
    private readonly float[] _pilotStart = new float[2];
    private readonly bool[] _pilotWet = new bool[2];
    private readonly bool[] _pilotBurst = new bool[2];
    private readonly int _ringTokens = 6;
    private readonly List<Vector3> _skaFarPositions = new(294);
    private readonly List<Vector4> _skaFarRows = new(294);
    private readonly List<Vector2> _skaFarSeeds = new(294);
    private readonly List<int> _skaFarTriangles = new(882);
    private readonly float _sqLeave = 1f;
    private readonly List<Vector3> _sqVertices = new(288);
    private readonly List<Color32> _sqColours = new(288);
    private readonly List<Vector2> _sqUv = new(288);
    private readonly List<Vector2> _sqUv2 = new(288);
    private readonly List<int> _sqTriangles = new(432);
    private readonly float _sevLastStrikeEnd = -100f;
    private readonly float _sevS5At = -10f;
    private readonly ulong[] _sevFingers = new ulong[4];
    private readonly float _sevZoomWant = 0.6666667f;
    private readonly float _sevBallLastEnd = -100f;
    private readonly float _sevZoom = 1f;
    private readonly SevSoot[] _sevSoot = new SevSoot[96];
    private readonly SevSoot[] _sevSootLive = new SevSoot[96];
    private readonly SevFlash[] _sevFlashes = new SevFlash[10];
    private readonly int _sevColumns = 58;
    private readonly int _sevRows = 20;
    private readonly Vector2 _sevAxis = new Vector2(1f, 0f);
    private readonly Vector2 _sevUp = new Vector2(0f, 1f);
    private readonly float _sevPace = 1f;
    private readonly List<Vector3> _sevChannelPositions = new(588);
    private readonly List<Vector4> _sevChannelRows = new(588);
    private readonly List<Vector2> _sevChannelSeeds = new(588);
    private readonly List<int> _sevChannelTriangles = new(1764);
    private readonly int _flockLook = -1;
    private readonly int _flockLookForced = -1;
    private readonly int _flockAtlasLook = -1;
    private readonly int _flockCostFrame = -1;
    private readonly float _flockSurgeAt = -1f;
    private readonly float _planeLightningCheckAt = -1f;
    private readonly int _planeLightningSeen = -1;
    private readonly float _planeStormBoltAt = -1f;
    private readonly float _planeLightsPrewarmMs = -1f;
    private readonly float _planeLightsFirstFrameMs = -1f;
    private readonly int _planeLightsTelegraph = -1;
    private readonly float _planeLightsWaveAt = -1f;
    private readonly float _planeLightsDarkAt = -1f;
    private readonly float _planeLightsEmergencyAt = -1f;
    private readonly float _pzWait = -1f;
    private readonly float _pzAge = -1f;
    private readonly float _pzBase = -1f;
    private readonly int _pzFrame = -1;
    private readonly float _pilotLeaveAt = -1f;
    private readonly float _pilotHitAt = -1f;
    private readonly int _pilotPoint = -1;
    private readonly float _pilotPrepareMs = -1f;
    private readonly float _pilotLeaveMs = -1f;
    private readonly float _pilotFirstFlyMs = -1f;
    private readonly float _pilotFlyMaxMs = -1f;
    private readonly int _pressRound = -1;
    private readonly int _bundleVertex = -1;
    private readonly float _detonateClock = -1f;
    private readonly float _pressStormClock = -1f;
    private readonly float _pressFlickerIn = -1f;
    private readonly int _planePropStarted = -1;
    private readonly float _qaPlaneMood = -1f;
    private readonly float _skaFarAge = -1f;
    private readonly float _skaThunderAt = -1f;
    private readonly float _skaNameUntil = -1f;
    private readonly int _sevRound = -1;
    private readonly int _sevPressVertex = -1;
    private readonly int _sevAttachError = -1;
    private readonly int _sevExitError = -1;
    private readonly float _sevSweepShare = -1f;
    private readonly float _sevStormNext = -1f;
    private readonly float _sevGlint = -1f;
    private readonly int _sevQueuedVertex = -1;
    private readonly float _sevRestrikeAt = -1f;
    private readonly float _sevS5FootGap = -1f;
    private readonly float _sevLagHold = -1f;
    private readonly int _sevFrameYFrame = -1;
    private readonly float _sevThunderAt = -1f;
    private readonly float _sevBallHoverAt = -1f;
    private readonly float _sevStar = -1f;
    private readonly float _sevCrescents = -1f;
    private readonly int _sevCostFrame = -1;
    private readonly int _sevLogFrame = -1;
    private readonly float _sevLookHurt = -1f;
    private readonly float _sevLookBurn = -1f;
    private readonly float _sevLookCrossIn = -1f;
    private readonly float _sevLookScorchGap = -1f;
    private readonly float _sevLookFlameGap = -1f;
    private readonly int _sevKeepVertex = -1;
    private readonly float _sevKeepOrigin = -1f;
    private readonly float _sevKeepUntil = -1f;
    private readonly float _sevHeldFor = -1f;
    private readonly float _sevHintDueAt = -1f;
    private readonly int _sevHintShowUs = -1;
    private readonly int _sevHintAfterStrike = -1;
    private readonly float _sevWispUntil = -1f;
    private readonly int _sevWispVertex = -1;
    private readonly int _sevScorchFrom = -1;
    private readonly int _sevScorchSyncFrame = -1;
    private readonly float _sevScorchUntil = -1f;
    private readonly int _sevHotFrame = -1;
    private readonly float _sevHotLastAt = -1f;
    private readonly float _sevBoltAt = -1f;
    private readonly float _qaPlaneSky = -1f;
    private readonly bool[] _planeLightsSeated = [];
    private readonly float[] _planeLightsCellAlong = [];
    private readonly float[] _planeLightsLaneLow = [];
    private readonly float[] _planeLightsLaneHigh = [];
    private readonly bool[] _planeLightsWindowDark = [];
    private readonly bool[] _planeLightsWindowLitAtWave = [];
    private readonly float[] _planeWindowLight = [];
    private readonly float[] _planeWindowFlicker = [];
    private readonly bool[] _planeWindowPowered = [];
    private readonly int[] _planeWindowLane = [];
    private readonly int[] _planeWindowCell = [];
    private readonly bool[] _planeWindowFlooded = [];
    private readonly float[] _sevWindowBall = [];
    private readonly float[] _sevWindowTrail = [];
    private readonly float[] _sevWindowPeak = [];
    private readonly float[] _sevWindowPeakAt = [];
    private readonly float[] _sevWindowDuckAt = [];
    private readonly bool[] _sevWindowDucked = [];
    private float[] _sevWindowX = [];
    private readonly int[] _sevCellPoint = [];
    private readonly bool[] _sevWindowLightSet = [];
    private readonly int[] _sevWindowOrder = [];
    private readonly bool[] _sevBoltBurnt = [];
    private readonly string _pressLast = string.Empty;
    private readonly string _skaLast = string.Empty;
    private readonly string _skaGaveWayWhy = string.Empty;
    private readonly string _sevBallLast = string.Empty;
    private readonly string _sevFizzleLast = string.Empty;
    private readonly float _skaBandX = float.NaN;
    private readonly float _sevHideX = float.NaN;
#pragma warning restore CS0414

    private readonly DivuvoPlaneSkyDirector _ska = SkaMakeDirector();

    /// <summary>The sky-event director of this flight.</summary>
    internal DivuvoPlaneSkyDirector SkyDirector => _ska;

    /// <summary>The plane's sky-event director with its four kinds: gusts and storms come any number of times,
    /// flocks too, and one ball at most, with no sign before it.</summary>
    internal static DivuvoPlaneSkyDirector SkaMakeDirector()
    {
        var director = new DivuvoPlaneSkyDirector();
        director.Define(DivuvoPlaneSkyEventKind.Gust, 1f, 2f, 2.6f, 0);
        director.Define(DivuvoPlaneSkyEventKind.Storm, 0.8f, 1.9f, 2.6f, 0);
        director.Define(DivuvoPlaneSkyEventKind.Flock, 1f, 1.8f, 2.4f, 0);
        director.Define(DivuvoPlaneSkyEventKind.Ball, 0.9f, 0f, 0f, 1);
        return director;
    }

    /// <summary>The height of the 0 degree line of an air model, between the sea (0) and 204, by forty halvings:
    /// air warmer than 0 at the middle means the line lies higher.</summary>
    internal static float FreezeLine(Func<float, float> airTemperatureAt)
    {
        float low = 0f;
        float high = 204f;
        for (int i = 0; i < 40; i++)
        {
            float middle = (low + high) * 0.5f;
            if (airTemperatureAt(middle) > 0f)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        return (low + high) * 0.5f;
    }

    /// <summary>The cabin windows' world x, as the cabin lays them out.</summary>
    internal float[] CabinWindowXs
    {
        set => _sevWindowX = value;
    }

    /// <summary>Orders cabin windows right to left.</summary>
    internal Comparison<int> BySkyCabinWindowXDescending() => (a, b) => _sevWindowX[b].CompareTo(_sevWindowX[a]);
}
