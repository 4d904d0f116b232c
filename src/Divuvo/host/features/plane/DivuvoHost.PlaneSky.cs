/*
 * Keeps the changeable state of the plane's sky, birds, lights, ice, pilot and cabin on the host,
 * with empty slot types for the pools. Storage comes in three kinds: arrays of fixed length, lists
 * whose number is only a first capacity, and empty arrays that must be replaced before an element
 * can be written. Scalars often start at a value outside the normal range, so that "not yet"
 * differs from a real 0. Two vectors are not stored here but reached by reference in the outside
 * layout.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of the plane sky, birds, lights, ice, pilot and cabin. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    internal enum PlaneLightsDarkLook
    {
        /// <summary>
        /// Zero is also the enum's default, so a field or array element left unset reads as
        /// Torches.
        /// </summary>
        Torches = 0,
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct PlaneBird
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct PlaneFlockState
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct PlaneFlockKind
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct PlaneFeather
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct PlaneBirdMark
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct PlaneSoot
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct PlanePuff
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct PlaneLightsAim
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct PlaneLightsBolt
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct PlaneVfxBit
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct SevSoot
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct SevFlash
    {
    }

    /// <summary>
    /// 314 is room reserved, not a limit: one more bird makes the list grow and copy its storage. A
    /// list's indexer also returns a struct as a copy, so a changed slot has to be written back.
    /// </summary>
    internal readonly List<PlaneBird> _planeBirds = new(314);
    internal int _planeFlocksLeft = 2;
    /// <summary>
    /// Has the same length as _flockBirdsOf, so a flock index of 0 to 3 is valid in both and 4
    /// throws in either.
    /// </summary>
    internal readonly PlaneFlockState[] _flocks = new PlaneFlockState[4];
    internal readonly List<PlaneFlockKind> _flockRecent = new(4);
    internal readonly int[] _flockBirdsOf = new int[4];
    internal float _fkScale = 1f;
    /// <summary>
    /// Suits a running minimum: the first measured distance, say 12, is smaller and replaces it,
    /// where a start of 0 would let no positive distance in.
    /// </summary>
    internal float _flockClosest = float.MaxValue;
    /// <summary>
    /// A fixed pool: unlike the bird list it cannot grow, so slots 0 to 219 have to be reused, and
    /// an element is changed in place through its index.
    /// </summary>
    internal readonly PlaneFeather[] _planeFeathers = new PlaneFeather[220];
    internal readonly List<PlaneBirdMark> _planeBirdMarks = new(14);
    internal readonly List<PlaneSoot> _planeSoot = new(96);
    internal readonly PlanePuff[] _planePuffs = new PlanePuff[720];
    /// <summary>
    /// Far enough back that a wait measured from it has long passed on a clock starting at 0: 0 −
    /// (−100) gives 100.
    /// </summary>
    internal float _planeStormAskedAt = -100f;
    internal float _planeIceCrackIn = 1f;
    internal float _planeIceSinceBreak = 99f;
    internal PlaneLightsDarkLook _planeLightsDarkLook = PlaneLightsDarkLook.Torches;
    internal readonly Vector4[] _planeLightsBolts = new Vector4[8];
    /// <summary>
    /// −2 rather than −1, so the start differs both from a valid index and from the −1 many
    /// neighbouring fields begin with.
    /// </summary>
    internal int _planeLightsPanicFault = -2;
    internal int _planeLightsWaveFault = -2;
    internal readonly PlaneLightsAim[] _planeLightsAims = new PlaneLightsAim[4];
    internal readonly PlaneLightsBolt[] _planeLightsPending = new PlaneLightsBolt[6];
    internal float _planeLightsClunkAt = -10f;
    internal readonly PlaneVfxBit[] _vfxBits = new PlaneVfxBit[96];
    internal float _pzHudAlpha = 1f;
    internal bool _pzLightsWasOn = true;
    internal bool _pilotVUp = true;
    /// <summary>
    /// This array and the five after it have length two, so one index, 0 or 1, reaches matching
    /// slots in all six. They start zeroed or false, which alone does not tell an unused slot from
    /// a used one.
    /// </summary>
    internal readonly Vector2[] _pilotFoot = new Vector2[2];
    internal readonly Vector2[] _pilotVelocity = new Vector2[2];
    internal readonly float[] _pilotAge = new float[2];
    internal readonly float[] _pilotStart = new float[2];
    internal readonly bool[] _pilotWet = new bool[2];
    internal readonly bool[] _pilotBurst = new bool[2];
    internal int _ringTokens = 6;
    /// <summary>
    /// Positions, rows and seeds are separate lists, while the triangle list holds integers. Room
    /// for 882 indices is three for each of 294 vertices. Clear and fill the four together, or an
    /// index may point past the vertices.
    /// </summary>
    internal readonly List<Vector3> _skaFarPositions = new(294);
    internal readonly List<Vector4> _skaFarRows = new(294);
    internal readonly List<Vector2> _skaFarSeeds = new(294);
    internal readonly List<int> _skaFarTriangles = new(882);
    internal float _sqLeave = 1f;
    /// <summary>
    /// The capacities fit 72 quads: 72 × 4 gives 288 vertices and 72 × 6 gives 432 indices.
    /// Positions, colours and both UV lists need equal counts to describe the same vertices.
    /// </summary>
    internal readonly List<Vector3> _sqVertices = new(288);
    internal readonly List<Color32> _sqColours = new(288);
    internal readonly List<Vector2> _sqUv = new(288);
    internal readonly List<Vector2> _sqUv2 = new(288);
    internal readonly List<int> _sqTriangles = new(432);
    internal float _sevLastStrikeEnd = -100f;
    internal float _sevS5At = -10f;
    internal readonly ulong[] _sevFingers = new ulong[4];
    /// <summary>
    /// Starts at two thirds while _sevZoom starts at 1, so the two differ from the outset.
    /// </summary>
    internal float _sevZoomWant = 0.6666667f;
    internal float _sevBallLastEnd = -100f;
    internal float _sevZoom = 1f;
    /// <summary>
    /// Shares its element type and length of 96 with _sevSootLive, so a full array of one fits in
    /// the other.
    /// </summary>
    internal readonly SevSoot[] _sevSoot = new SevSoot[96];
    internal readonly SevSoot[] _sevSootLive = new SevSoot[96];
    internal readonly SevFlash[] _sevFlashes = new SevFlash[10];
    internal int _sevColumns = 58;
    internal int _sevRows = 20;
    /// <summary>
    /// Returns a reference, so an assignment writes straight into the outside layout and there is
    /// no second copy to keep in step. Reading it into an ordinary local takes a copy, and changes
    /// to that copy do not reach the layout.
    /// </summary>
    internal ref Vector2 _sevAxis => ref _outsideLayout.SevAxis;
    internal ref Vector2 _sevUp => ref _outsideLayout.SevUp;
    internal float _sevPace = 1f;
    /// <summary>
    /// Twice the room of the _skaFar lists with the same ratio: 588 × 3 gives 1764 indices. The
    /// vertex lists again need equal counts.
    /// </summary>
    internal readonly List<Vector3> _sevChannelPositions = new(588);
    internal readonly List<Vector4> _sevChannelRows = new(588);
    internal readonly List<Vector2> _sevChannelSeeds = new(588);
    internal readonly List<int> _sevChannelTriangles = new(1764);
    internal int _flockLook = -1;
    internal int _flockLookForced = -1;
    internal int _flockAtlasLook = -1;
    internal int _flockCostFrame = -1;
    internal float _flockSurgeAt = -1f;
    internal float _planeLightningCheckAt = -1f;
    internal int _planeLightningSeen = -1;
    internal float _planeStormBoltAt = -1f;
    internal float _planeIceCoughIn = -1f;
    internal float _planeIceRelightPuff = -1f;
    internal float _planeIceRelightIn = -1f;
    internal float _planeIceStallAt = -1f;
    internal float _planeIceFirstCoughAt = -1f;
    internal float _planeIceRelitAt = -1f;
    /// <summary>
    /// A measured duration may truly be 0 ms, so −1 is what keeps "not measured" apart from "took
    /// no time".
    /// </summary>
    internal float _planeLightsPrewarmMs = -1f;
    internal float _planeLightsFirstFrameMs = -1f;
    internal int _planeLightsTelegraph = -1;
    internal float _planeLightsWaveAt = -1f;
    internal float _planeLightsDarkAt = -1f;
    internal float _planeLightsEmergencyAt = -1f;
    internal float _pzWait = -1f;
    internal float _pzAge = -1f;
    internal float _pzBase = -1f;
    internal int _pzFrame = -1;
    internal float _pilotLeaveAt = -1f;
    internal float _pilotHitAt = -1f;
    internal int _pilotPoint = -1;
    internal float _pilotPrepareMs = -1f;
    internal float _pilotLeaveMs = -1f;
    internal float _pilotFirstFlyMs = -1f;
    internal float _pilotFlyMaxMs = -1f;
    internal int _pressRound = -1;
    internal int _bundleVertex = -1;
    internal float _detonateClock = -1f;
    internal float _pressStormClock = -1f;
    internal float _pressFlickerIn = -1f;
    internal int _planePropVertex = -1;
    internal int _planePropStarted = -1;
    internal float _qaPlaneMood = -1f;
    internal float _skaFarAge = -1f;
    internal float _skaThunderAt = -1f;
    internal float _skaNameUntil = -1f;
    internal int _sevRound = -1;
    internal int _sevPressVertex = -1;
    internal int _sevAttachError = -1;
    internal int _sevExitError = -1;
    internal float _sevSweepShare = -1f;
    internal float _sevStormNext = -1f;
    internal float _sevGlint = -1f;
    internal int _sevQueuedVertex = -1;
    internal float _sevRestrikeAt = -1f;
    internal float _sevS5FootGap = -1f;
    internal float _sevLagHold = -1f;
    internal int _sevFrameYFrame = -1;
    internal float _sevThunderAt = -1f;
    internal float _sevBallHoverAt = -1f;
    internal float _sevStar = -1f;
    internal float _sevCrescents = -1f;
    internal int _sevCostFrame = -1;
    internal int _sevLogFrame = -1;
    internal float _sevLookHurt = -1f;
    internal float _sevLookBurn = -1f;
    internal float _sevLookCrossIn = -1f;
    internal float _sevLookScorchGap = -1f;
    internal float _sevLookFlameGap = -1f;
    internal int _sevKeepVertex = -1;
    internal float _sevKeepOrigin = -1f;
    internal float _sevKeepUntil = -1f;
    internal float _sevHeldFor = -1f;
    internal float _sevHintDueAt = -1f;
    internal int _sevHintShowUs = -1;
    internal int _sevHintAfterStrike = -1;
    internal float _sevWispUntil = -1f;
    internal int _sevWispVertex = -1;
    internal int _sevScorchFrom = -1;
    internal int _sevScorchSyncFrame = -1;
    internal float _sevScorchUntil = -1f;
    internal int _sevHotFrame = -1;
    internal float _sevHotLastAt = -1f;
    internal float _sevBoltAt = -1f;
    internal float _qaPlaneSky = -1f;
    /// <summary>
    /// Stands for no round yet, since an unsigned number cannot be −1; a comparison with round 0
    /// therefore shows a change.
    /// </summary>
    internal ulong _planeIceRound = ulong.MaxValue;
    /// <summary>
    /// Empty but not null: Length is 0 and a loop does nothing, yet index 0 throws. An array cannot
    /// grow, so the field has to be given a new one of the needed size before use.
    /// </summary>
    internal bool[] _planeLightsSeated = [];
    internal float[] _planeLightsCellAlong = [];
    internal float[] _planeLightsLaneLow = [];
    internal float[] _planeLightsLaneHigh = [];
    internal bool[] _planeLightsWindowDark = [];
    internal bool[] _planeLightsWindowLitAtWave = [];
    /// <summary>
    /// The window arrays from here to _planeWindowFlooded are separate objects; sharing one window
    /// index needs them replaced together at the same length.
    /// </summary>
    internal float[] _planeWindowLight = [];
    internal float[] _planeWindowFlicker = [];
    internal bool[] _planeWindowPowered = [];
    internal int[] _planeWindowLane = [];
    internal int[] _planeWindowCell = [];
    internal bool[] _planeWindowFlooded = [];
    /// <summary>
    /// These arrays too are sized independently, so a change of window count has to reach each one
    /// that is indexed by window; a stale shorter one throws at its end.
    /// </summary>
    internal float[] _sevWindowBall = [];
    internal float[] _sevWindowTrail = [];
    internal float[] _sevWindowPeak = [];
    internal float[] _sevWindowPeakAt = [];
    internal float[] _sevWindowDuckAt = [];
    internal bool[] _sevWindowDucked = [];
    internal float[] _sevWindowX = [];
    internal int[] _sevCellPoint = [];
    internal bool[] _sevWindowLightSet = [];
    internal int[] _sevWindowOrder = [];
    internal bool[] _sevBoltBurnt = [];
    internal string _pressLast = string.Empty;
    internal string _skaLast = string.Empty;
    internal string _skaGaveWayWhy = string.Empty;
    internal string _sevBallLast = string.Empty;
    internal string _sevFizzleLast = string.Empty;
    /// <summary>
    /// Zero is an ordinary x, so NaN marks the lack of one. Arithmetic with it gives NaN again and
    /// ordering tests give false, so check IsNaN before using it.
    /// </summary>
    internal float _skaBandX = float.NaN;
    internal float _sevHideX = float.NaN;
}
