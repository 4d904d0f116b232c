using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// Damage to the plane: bolts, burns, scorch and hot edges (cracks, fire, wounds and the break-up at sea start from
/// the starting values kept here). Each plane round starts it afresh.
/// </summary>
internal sealed partial class DivuvoPlaneDamage : IDisposable
{
    private readonly float[] _planeBoltLandAt = new float[4];
    private readonly int[] _planeBoltLandVertex = new int[4];
    private readonly List<DivuvoPlaneCrack> _planeCracks = new();
    private readonly List<int> _planeTearLeft = new();
    private readonly HashSet<int> _planeCrackUnanchored = new();
    private readonly List<PlaneBurn> _planeBurns = new(24);
    private readonly List<int> _planeMotorFlames = new(6);
    private readonly Vector2[] _planeFlameAt = new Vector2[64];
    private readonly float[] _planeFlameWeight = new float[64];
    private readonly float[] _planeFireX = new float[4];
    private readonly float[] _planeFireY = new float[4];
    private readonly float[] _planeFireWeight = new float[4];
    private readonly Vector2[] _planeWoundFrom = new Vector2[8];
    private readonly float[] _planeWoundWay = new float[8];
    private readonly bool[] _planeWoundFromSet = new bool[8];
    private readonly HashSet<int> _latticeKnown = new();
    private readonly HashSet<long> _latticeBaseSprings = new(SpringKeys.Instance);
    private readonly HashSet<int> _woundsOnHole = new();
    private readonly List<int> _latticeNewPoints = new(64);
    private readonly int[] _planeRootVertex = new int[64];
    private readonly float[] _planeRootScale = new float[64];
    private readonly List<int> _planeScorched = new(128);
    private readonly List<PlaneHurt> _planeHurts = new(8);
    private readonly List<PlaneHot> _planeHot = new(64);
    private readonly int[] _seaProbe = new int[48];
    private readonly float[] _seaProbeY = new float[48];
    private string _planeBoltLast = string.Empty;
    private string _planeCrackLast = string.Empty;
    private int _planeBoltHoleVertex = -1;
    private float _planeBoltHoleAt = -1f;
    private float _planeBoltAimAt = -1f;
    private float _planeBoltStruckBefore = -1f;
    private float _planeBoltStruckClear = -1f;
    private int _planeTearSeam = -1;
    private int _planeTornSeam = -1;
    private float _planeTornAfter = -1f;
    private float _planeTornAlt = -1f;
    private int _planeSpringPointFrame = -1;
    private int[] _planeCellPoint = [];
    private int[] _planePointColumn = [];
    private int[] _planePointRow = [];
    private bool[] _planeSeamPoint = [];
    private bool[] _planeSpringPoint = [];
    private float[] _planeCrackColdUntil = [];
    private float[] _planeScorch = [];

    private readonly IDivuvoPlaneDamageHost? _host;
    private readonly DivuvoPlaneMode? _mode;
    private readonly DivuvoPlaneFlight? _flight;
    private readonly DivuvoPlaneLooks? _looks;
    private readonly PlanePieces _mask = new();
    private readonly ShipAttributePainter _painter;
    private ulong _maskTick = ulong.MaxValue;
    private ulong _maskTopology = ulong.MaxValue;
    private int _round = -1;
    private float _clock;

    /// <summary>The damage of the plane the mode flies, seen through its looks; without a host (a bare record of its
    /// starting values) it does nothing.</summary>
    public DivuvoPlaneDamage(IDivuvoPlaneDamageHost? host = null, DivuvoPlaneMode? mode = null, DivuvoPlaneFlight? flight = null, DivuvoPlaneLooks? looks = null)
    {
        _host = host;
        _mode = mode;
        _flight = flight;
        _looks = looks;
        _painter = PaintWounds;
    }

    /// <summary>Each skin point's row in the plane's lattice.</summary>
    internal int[] PointRows
    {
        set => _planePointRow = value;
    }

    /// <summary>Orders points by how far their row lies from the row a tear starts on, nearest first.</summary>
    internal Comparison<int> ByDistanceFromTearRow(int row) =>
        (a, b) => Math.Abs(_planePointRow[a] - row).CompareTo(Math.Abs(_planePointRow[b] - row));

    /// <summary>One plane frame, after its looks: bolts, cracks and tears, burns, scorch, and the paint of the wounds.</summary>
    public void Frame(in DivuvoFeatureFrame frame)
    {
        if (_host is null || _mode is null)
        {
            return;
        }

        if (!_mode.Game || frame.Snapshot is not { } snapshot)
        {
            _host.PaintPlaneWounds(null);
            HideSmoke();
            return;
        }

        if (_mode.Sessions != _round)
        {
            _round = _mode.Sessions;
            RoundReset();
        }

        float dt = Math.Clamp(frame.DeltaSeconds, 0f, 0.1f);
        _clock += dt;
        _share = _mode.PlaneId == "airliner" ? 1f : _share;
        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        if (points.Length >= 16)
        {
            MaskFor(snapshot, points);
        }

        ReadBody(points);
        ReadWounds();
        UpdateBolt(snapshot, points);
        UpdateCrack(snapshot, points, dt);
        StepBurns(points, dt);
        StepFire(dt);
        FireSmoke(points, dt);
        StepSmokeTrail(points, dt);
        StepPlaneSmoke(points, frame.Framing, dt);
        SootTheLattice(snapshot, points, dt);
        SeaRings(points, dt);
        DrawSmoke(points);
        _host.PaintPlaneWounds(HasWounds ? _painter : null);
    }

    /// <summary>A new round: no bolts in flight, no hole due, the engine looked up afresh, no burns, no scorch.</summary>
    private void RoundReset()
    {
        if (_planePuffs.Made + _planeSoot.Count + _seaRings + _planeHeats + _planeHeatRefused > 0)
        {
            CultureInfo c = CultureInfo.InvariantCulture;
            Log.Info("DIVUVO_MVP_PLANE_SMOKE round puffs=" + _planePuffs.Made.ToString(c) + " culled=" + _planePuffs.Culled.ToString(c)
                + " trail=" + TrailPuffs.ToString(c) + " soot=" + _planeSoot.Count.ToString(c) + " bare=" + _latticeNewBare.ToString(c)
                + " springs=" + _latticeBaseSprings.Count.ToString(c) + "->" + _latticeLastCount.ToString(c)
                + " rings=" + _seaRings.ToString(c) + " heats=" + _planeHeats.ToString(c) + " refused=" + _planeHeatRefused.ToString(c));
        }

        _planeBoltLandings = _planeBoltHits = _planeBoltStrikes = 0;
        _planeBoltHoleVertex = -1;
        _planeBoltHoleAt = _planeBoltAimAt = -1f;
        _planeBoltStruckBefore = _planeBoltStruckClear = -1f;
        _engineVertex = -1;
        _planeBurns.Clear();
        _planeHeats = _planeHeatRefused = 0;
        _maskTick = _maskTopology = ulong.MaxValue;
        _share = 1f;
        ScorchRoundReset();
        CrackRoundReset();
        FireRoundReset();
        TrailRoundReset();
        SeaRoundReset();
    }

    /// <summary>The flying piece's mask, built once a tick (and again when the triangles changed).</summary>
    private void MaskFor(IDivuvoSnapshotView snapshot, ReadOnlySpan<ShipRenderVertex> points)
    {
        ulong tick = snapshot.SnapshotInfo.Stamp.CompletedTick, topology = snapshot.SnapshotInfo.Stamp.TopologyRevision;
        if (_maskTick == tick && _maskTopology == topology && _mask.MaskPoints == points.Length)
        {
            return;
        }

        _mask.Build(points.Length, snapshot.TriangleIndices, (int)snapshot.TriangleIndexCount);
        _maskTick = tick;
        _maskTopology = topology;
        if (_mode?.PlaneId is { } id && id != "airliner" && _mask.MainShare > 0.9f)
        {
            // The size share of a whole plane: its length against the airliner's.
            float lo = float.MaxValue, hi = float.MinValue;
            for (int i = 0; i < points.Length; i++)
            {
                if (_mask.InMain(i))
                {
                    lo = MathF.Min(lo, points[i].X);
                    hi = MathF.Max(hi, points[i].X);
                }
            }

            _share = hi > lo ? Math.Clamp((hi - lo) / AirlinerLength, 0.2f, 2f) : 1f;
        }
    }

    /// <summary>The flying piece of the frame's points, brought up to date for this tick (the hammer picks on it).</summary>
    internal PlanePieces FlyingMask(IDivuvoSnapshotView snapshot, ReadOnlySpan<ShipRenderVertex> points)
    {
        if (points.Length >= 16)
        {
            MaskFor(snapshot, points);
        }

        return _mask;
    }

    /// <summary>The flying piece as last built (for a body with no snapshot behind it, see <see cref="SkinFor"/>).</summary>
    internal PlanePieces Mask => _mask;

    /// <summary>The flying point nearest a world point as the player sees it, strictly within reach; -1 none.</summary>
    private int NearestDrawn(ReadOnlySpan<ShipRenderVertex> points, Vector2 world, float reach)
    {
        int best = -1;
        float most = reach * reach;
        for (int i = 0; i < points.Length; i++)
        {
            if (!_mask.InMain(i) || float.IsNaN(points[i].X))
            {
                continue;
            }

            float d = Vector2.DistanceSquared(Drawn(points, i), world);
            if (d < most)
            {
                most = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>The flying piece's box as drawn this frame (empty when it has no points).</summary>
    private void ReadBody(ReadOnlySpan<ShipRenderVertex> points)
    {
        Vector2 low = new(float.MaxValue), high = new(float.MinValue);
        if (points.Length >= 16)
        {
            for (int i = 0; i < points.Length; i++)
            {
                if (_mask.InMain(i) && !float.IsNaN(points[i].X))
                {
                    var p = new Vector2(points[i].X, points[i].Y);
                    low = Vector2.Min(low, p);
                    high = Vector2.Max(high, p);
                }
            }
        }

        _body.Low = low;
        _body.High = high;
    }

    /// <summary>Where a simulated point is drawn: its presented position while that is a number and no farther than
    /// max(25 m, 0.35 × the plane's speed) from the simulated one, else the simulated one.</summary>
    internal Vector2 Drawn(ReadOnlySpan<ShipRenderVertex> points, int i)
    {
        var at = new Vector2(points[i].X, points[i].Y);
        ReadOnlySpan<Vector3> drawn = _host is null ? default : _host.DrawnPlanePoints;
        if ((uint)i < (uint)drawn.Length && float.IsFinite(drawn[i].X) && float.IsFinite(drawn[i].Y))
        {
            var d = new Vector2(drawn[i].X, drawn[i].Y);
            float lag = MathF.Max(25f, 0.35f * (_mode?.Velocity.Length() ?? 0f));
            if (Vector2.DistanceSquared(d, at) <= lag * lag)
            {
                return d;
            }
        }

        return at;
    }

    /// <summary>Frees the smoke's layer.</summary>
    public void Dispose()
    {
        _smokeView?.Dispose();
        _smokeView = null;
    }
}
