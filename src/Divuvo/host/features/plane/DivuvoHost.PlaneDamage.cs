/*
 * Holds the working state of plane damage and the break-up at sea, with no logic of its own.
 * Storage comes in three forms: fixed arrays, whose length is a hard limit on the index; lists and
 * sets, which grow as needed; and arrays that start empty and need replacing before they can be
 * indexed. Many numbers start at -1, since 0 is itself a valid index, count or time.
 */
using System.Numerics;
using Divuvo.Native;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of plane damage: bolts, cracks, fire, scorch, wounds and sea break-up. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct PlaneBurn
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct PlaneBlast
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct PlaneHurt
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct PlaneHot
    {
    }

    internal readonly float[] _planeBoltLandAt = new float[4];
    internal readonly int[] _planeBoltLandVertex = new int[4];
    internal readonly List<PlaneCrack> _planeCracks = new();
    internal readonly List<int> _planeTearLeft = new();
    internal readonly HashSet<int> _planeCrackUnanchored = new();
    /// <summary>
    /// PlaneBurn is a struct, so reading _planeBurns[i] yields a copy and a changed element has to
    /// be stored back, unlike the class instances in _planeCracks. The 24 is initial room, not a
    /// limit: a 25th Add grows the list.
    /// </summary>
    internal readonly List<PlaneBurn> _planeBurns = new(24);
    internal readonly List<PlaneBlast> _planeBlasts = new(8);
    internal readonly List<int> _planeMotorFlames = new(6);
    /// <summary>
    /// Add returns false for a number already in the set, so a repeated blast can be told from a
    /// new one in a single call.
    /// </summary>
    internal readonly HashSet<uint> _planeSeenBlasts = new();
    /// <summary>
    /// Starts below zero, so measured against a clock reading 0 the difference is already 10.
    /// </summary>
    internal float _planeFuelBoomAt = -10f;
    /// <summary>
    /// Holds 16 entries at indices 0 to 15; writing at 16 throws instead of growing the array.
    /// </summary>
    internal readonly NativeApi.ExplosionRenderSpec[] _planeFlashSpecs = new NativeApi.ExplosionRenderSpec[16];
    /// <summary>
    /// Has the same length as _planeFlameWeight, so one index is valid in both; resize them
    /// together.
    /// </summary>
    internal readonly Vector2[] _planeFlameAt = new Vector2[64];
    internal readonly float[] _planeFlameWeight = new float[64];
    internal readonly float[] _planeFireX = new float[4];
    internal readonly float[] _planeFireY = new float[4];
    internal readonly float[] _planeFireWeight = new float[4];
    internal float _planeWreckDrag = 1f;
    internal float _planeWreckDamping = 1f;
    internal float _planeWreckImpact = 7f;
    internal float _planeWreckWhole = 1f;
    internal float _planeWreckStall = 43f;
    internal float _planeWreckShare = 1f;
    internal readonly List<int> _planeCockpitPoints = new();
    internal readonly Vector2[] _planeWoundFrom = new Vector2[8];
    internal readonly float[] _planeWoundWay = new float[8];
    /// <summary>
    /// The two arrays above start as zeros, which are also usable values, so a separate flag is
    /// needed to tell a filled slot from an untouched one.
    /// </summary>
    internal readonly bool[] _planeWoundFromSet = new bool[8];
    internal readonly HashSet<int> _latticeKnown = new();
    internal readonly HashSet<long> _latticeBaseSprings = new();
    internal readonly HashSet<int> _woundsOnHole = new();
    internal readonly List<int> _latticeNewPoints = new(64);
    internal readonly int[] _planeRootVertex = new int[64];
    internal readonly float[] _planeRootScale = new float[64];
    internal readonly List<int> _planeSeamPoints = new();
    internal float _planeSeaZoom = 1f;
    internal readonly List<int> _planeWounds = new();
    internal bool _planeGeneratorLive = true;
    internal readonly List<int> _planeScorched = new(128);
    internal readonly List<PlaneHurt> _planeHurts = new(8);
    internal readonly List<PlaneHot> _planeHot = new(64);
    internal readonly int[] _seaProbe = new int[48];
    internal readonly float[] _seaProbeY = new float[48];
    internal readonly List<float> _seaBreakupShares = new(16);
    internal readonly float[] _seaMainHeights = new float[96];
    internal readonly float[] _seaAllHeights = new float[96];
    internal float _planeLastMainShare = 1f;
    internal readonly float[] _planeWreckXs = new float[96];
    internal readonly float[] _planeWreckYs = new float[96];
    internal string _planeBoltLast = string.Empty;
    internal string _planeCrackLast = string.Empty;
    internal string _planeImpactWhy = string.Empty;
    internal int _planeBoltHoleVertex = -1;
    internal float _planeBoltHoleAt = -1f;
    internal float _planeBoltAimAt = -1f;
    internal int _planeBoltStruckBefore = -1;
    internal int _planeBoltStruckClear = -1;
    internal int _planeTearSeam = -1;
    internal int _planeTornSeam = -1;
    internal float _planeTornAfter = -1f;
    internal float _planeTornAlt = -1f;
    /// <summary>
    /// Frame numbers are not negative, so comparing this with the current frame cannot match before
    /// a first value is stored.
    /// </summary>
    internal int _planeSpringPointFrame = -1;
    internal float _planeWreckSince = -1f;
    internal float _planeWreckIntake = -1f;
    internal float _planeWreckStrength = -1f;
    internal int _latticeLastCount = -1;
    /// <summary>
    /// Starting at -1 keeps a count not yet taken distinct from a real count of 0.
    /// </summary>
    internal int _planePiecesCount = -1;
    internal int _planeMainPiece = -1;
    internal int _planeGeneratorPoint = -1;
    internal float _planeImpactClock = -1f;
    internal float _seaBreakupClock = -1f;
    internal int _planeSeaPieceFrame = -1;
    internal int[] _planeCellPoint = [];
    internal int[] _planePointColumn = [];
    /// <summary>
    /// ByDistanceFromTearRow indexes this by point while sorting, so it must first be replaced by
    /// an array covering the sorted points. For a tear on row 6, points on rows 5 and 9 lie 1 and 3
    /// away, so the one on row 5 comes first.
    /// </summary>
    internal int[] _planePointRow = [];
    internal int[] _planeSeamPoint = [];
    internal int[] _planeSpringPoint = [];
    internal float[] _planeCrackColdUntil = [];
    internal int[] _planePieceParent = [];
    internal int[] _planePieceSize = [];
    internal float[] _planeAfloatXs = [];
    internal float[] _planeScorch = [];
    internal int[] _planeSeaPieceSize = [];
    internal int[] _planeSeaPieceParent = [];
    internal int[] _planeSeaPieceRoot = [];
    internal float[] _planeWreckLastX = [];
    /// <summary>
    /// Starts at the largest ulong, so a comparison with a topology number of 0 still reads as a
    /// change.
    /// </summary>
    internal ulong _planePiecesTopology = ulong.MaxValue;
}
