using System.Numerics;
using Divuvo.Native;

namespace Divuvo.Plane;

/// <summary>
/// Damage to the plane: bolts, cracks, fire, scorch, wounds and its break-up at sea. Construction only stores the
/// starting values; the feature resets its own fields when its episode, session or mode ends.
/// </summary>
internal sealed class DivuvoPlaneDamage
{
#pragma warning disable CS0414 // Starting values the feature reads once its behaviour is built.
    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct PlaneBurn
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct PlaneBlast
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct PlaneHurt
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct PlaneHot
    {
    }

    private readonly float[] _planeBoltLandAt = new float[4];
    private readonly int[] _planeBoltLandVertex = new int[4];
    private readonly List<DivuvoPlaneCrack> _planeCracks = new();
    private readonly List<int> _planeTearLeft = new();
    private readonly HashSet<int> _planeCrackUnanchored = new();
    private readonly List<PlaneBurn> _planeBurns = new(24);
    private readonly List<PlaneBlast> _planeBlasts = new(8);
    private readonly List<int> _planeMotorFlames = new(6);
    private readonly HashSet<uint> _planeSeenBlasts = new();
    private readonly float _planeFuelBoomAt = -10f;
    private readonly NativeApi.ExplosionRenderSpec[] _planeFlashSpecs = new NativeApi.ExplosionRenderSpec[16];
    private readonly Vector2[] _planeFlameAt = new Vector2[64];
    private readonly float[] _planeFlameWeight = new float[64];
    private readonly float[] _planeFireX = new float[4];
    private readonly float[] _planeFireY = new float[4];
    private readonly float[] _planeFireWeight = new float[4];
    private readonly float _planeWreckDrag = 1f;
    private readonly float _planeWreckDamping = 1f;
    private readonly float _planeWreckImpact = 7f;
    private readonly float _planeWreckWhole = 1f;
    private readonly float _planeWreckStall = 43f;
    private readonly float _planeWreckShare = 1f;
    private readonly List<int> _planeCockpitPoints = new();
    private readonly Vector2[] _planeWoundFrom = new Vector2[8];
    private readonly float[] _planeWoundWay = new float[8];
    private readonly bool[] _planeWoundFromSet = new bool[8];
    private readonly HashSet<int> _latticeKnown = new();
    private readonly HashSet<long> _latticeBaseSprings = new();
    private readonly HashSet<int> _woundsOnHole = new();
    private readonly List<int> _latticeNewPoints = new(64);
    private readonly int[] _planeRootVertex = new int[64];
    private readonly float[] _planeRootScale = new float[64];
    private readonly List<int> _planeSeamPoints = new();
    private readonly float _planeSeaZoom = 1f;
    private readonly List<int> _planeWounds = new();
    private readonly bool _planeGeneratorLive = true;
    private readonly List<int> _planeScorched = new(128);
    private readonly List<PlaneHurt> _planeHurts = new(8);
    private readonly List<PlaneHot> _planeHot = new(64);
    private readonly int[] _seaProbe = new int[48];
    private readonly float[] _seaProbeY = new float[48];
    private readonly List<float> _seaBreakupShares = new(16);
    private readonly float[] _seaMainHeights = new float[96];
    private readonly float[] _seaAllHeights = new float[96];
    private readonly float _planeLastMainShare = 1f;
    private readonly float[] _planeWreckXs = new float[96];
    private readonly float[] _planeWreckYs = new float[96];
    private readonly string _planeBoltLast = string.Empty;
    private readonly string _planeCrackLast = string.Empty;
    private readonly string _planeImpactWhy = string.Empty;
    private readonly int _planeBoltHoleVertex = -1;
    private readonly float _planeBoltHoleAt = -1f;
    private readonly float _planeBoltAimAt = -1f;
    private readonly int _planeBoltStruckBefore = -1;
    private readonly int _planeBoltStruckClear = -1;
    private readonly int _planeTearSeam = -1;
    private readonly int _planeTornSeam = -1;
    private readonly float _planeTornAfter = -1f;
    private readonly float _planeTornAlt = -1f;
    private readonly int _planeSpringPointFrame = -1;
    private readonly float _planeWreckSince = -1f;
    private readonly float _planeWreckIntake = -1f;
    private readonly float _planeWreckStrength = -1f;
    private readonly int _latticeLastCount = -1;
    private readonly int _planePiecesCount = -1;
    private readonly int _planeMainPiece = -1;
    private readonly int _planeGeneratorPoint = -1;
    private readonly float _planeImpactClock = -1f;
    private readonly float _seaBreakupClock = -1f;
    private readonly int _planeSeaPieceFrame = -1;
    private readonly int[] _planeCellPoint = [];
    private readonly int[] _planePointColumn = [];
    private int[] _planePointRow = [];
    private readonly int[] _planeSeamPoint = [];
    private readonly int[] _planeSpringPoint = [];
    private readonly float[] _planeCrackColdUntil = [];
    private readonly int[] _planePieceParent = [];
    private readonly int[] _planePieceSize = [];
    private readonly float[] _planeAfloatXs = [];
    private readonly float[] _planeScorch = [];
    private readonly int[] _planeSeaPieceSize = [];
    private readonly int[] _planeSeaPieceParent = [];
    private readonly int[] _planeSeaPieceRoot = [];
    private readonly float[] _planeWreckLastX = [];
    private readonly ulong _planePiecesTopology = ulong.MaxValue;
#pragma warning restore CS0414

    /// <summary>Each skin point's row in the plane's lattice.</summary>
    internal int[] PointRows
    {
        set => _planePointRow = value;
    }

    /// <summary>Orders points by how far their row lies from the row a tear starts on, nearest first.</summary>
    internal Comparison<int> ByDistanceFromTearRow(int row) =>
        (a, b) => Math.Abs(_planePointRow[a] - row).CompareTo(Math.Abs(_planePointRow[b] - row));
}
