using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tutorial;

// The lesson's targets on the ship as the player sees it: the ship's bounds, the step lane of the current beat and
// whether a touch lands on it, the finger's travel along it, whether the bow is off, and whether a wave lifted the hull.
internal sealed partial class DivuvoTutorialDriver
{
    public const float BowCheckSeconds = 0.25f;
    public const float CentroidSampleSeconds = 0.25f;
    public const int CentroidSamples = 6;
    public const float WaveWatchSeconds = 2f;
    public const float MaximumSampleSeconds = 0.25f;

    /// <summary>How near a tool's point must come to the step's lane to count as on it, metres.</summary>
    public const float SampleLaneMetres = 3f;

    /// <summary>Metres between two strikes of a one-strike tool along its lane: a little under the hammer's smallest
    /// reach, so the strikes overlap into one cut.</summary>
    public const float StrikeSpacingMetres = 0.4f;

    /// <summary>Strikes sent in one frame at most, so a quick stroke never floods the world's tool queue.</summary>
    public const int StrikesPerFrame = 9;

    /// <summary>Quick frames (a sixtieth of a second) one slow frame may send the strikes of, at most the world's four
    /// ticks a frame: on a slow machine a stroke's strikes then reach the world as fast as on a quick one, before the
    /// blows already landed have set the bow swinging away from the rest of the cut.</summary>
    public const int StrikeCatchUpFrames = 4;

    /// <summary>How far aft of the bow line the two hull points stand that the cut's strikes follow (metres, scaled).</summary>
    public const float AftReferenceMetres = 4f;

    /// <summary>Where the strikes of one row land across the lane, metres from it.</summary>
    private static readonly float[] StrikeRowOffsets = { -0.45f, 0f, 0.45f };

    /// <summary>How many times the smallest bow piece a cut along the bow line must free, so the hammer's own breakage
    /// and a ship that rolls under the strikes still leave a bow.</summary>
    public const float BowPieceMargin = 1.5f;

    /// <summary>Half the width of the hammer's cut along the lane: the rows of strikes 0.45 m either side of it and
    /// the hull they break around them, metres.</summary>
    public const float CutHalfWidthMetres = 1.5f;

    /// <summary>Half the width of the narrowest cut the strikes make: the middle row's own breakage, metres.</summary>
    public const float ThinCutHalfWidthMetres = 0.5f;

    /// <summary>How far to either side of the bow line the ship must reach for the line to be in the hull, metres: more
    /// than a mast's half width and the 0.6 m a point stands for.</summary>
    public const float HullSideMetres = 1.2f;

    /// <summary>How far the bow line is moved aft at a time while looking for where a cut frees a bow, metres.</summary>
    public const float BowLineSearchStepMetres = 0.25f;

    private readonly DivuvoTutorialBowCheck _bowCheck = new();
    private readonly DivuvoTutorialCameraRecompose _recompose = new();
    private readonly float[] _centroidRing = new float[CentroidSamples];
    private readonly List<float> _medianScratch = new(256);
    private IDivuvoSnapshotView? _snapshot;
    private Vector2 _recomposeHalfExtent;
    private int _cameraFrame = -1;
    private int _viewRecomposeRaises;
    private bool _viewRecomposeRaised;
    private DivuvoTutorialBeat _viewBeat;
    private int _focusVertex = -1;
    private int _boundsFrame = -1;
    private bool _boundsValid;
    private Vector2 _boundsMin, _boundsMax;
    private bool _hasLane;
    private bool _hasSample;
    private ulong _sampleGesture;
    private ToolId _sampleTool;
    private double _sampleTime;
    private Vector2 _sampleWorld;
    private DivuvoTutorialLane _lane;
    private DivuvoTutorialBeat _mastsBeat;
    private float _foremastX = float.NaN, _mainmastX = float.NaN, _waterlineFrontX = float.NaN, _sailLaneStartX = float.NaN;
    private float _bowLineX = float.NaN;
    private int _foremastVertex = -1, _mainmastVertex = -1;
    private readonly DivuvoTutorialMastStand _mainmastStand = new();
    private float _bowLineLimitX = float.NaN;
    private bool[] _hullPoint = [];
    private bool[] _aheadOfBowLine = [];
    private Vector2 _laneFingerStart;
    private float _laneProgress, _laneFingerTravel;
    private bool _strokeFollowsPointer;
    private bool _strokeReleased;
    private float _strikeCursor;
    private double _strikeFrameAt = -1;
    private int _stemPoint = -1, _sternPoint = -1;
    private int _lanePoint = -1;
    private Vector2 _lanePointAtLane;
    private int _aftHigh = -1, _aftLow = -1;
    private Vector2 _aftHighAtLane, _aftLowAtLane;
    private float _bowCheckAge;
    private bool _bowSevered;
    private int _centroidCount, _centroidNext;
    private float _centroidAge;
    private bool _waveWatching;
    private double _waveWatchUntil;
    private float _waveBaselineY, _waveRestingNoise, _waveMaxDeviation, _waveHullHeight;

    internal bool HasLane => _hasLane;

    internal DivuvoTutorialLane Lane => _lane;

    internal DivuvoTutorialBowCheck BowCheck => _bowCheck;

    internal float LaneProgress => _laneProgress;

    internal bool StrokeFollowsPointer => _strokeFollowsPointer;

    internal float[] CentroidRing => _centroidRing;

    internal List<float> MedianScratch => _medianScratch;

    internal float BowLineX => _bowLineX;

    internal float ForemastX => _foremastX;

    internal float MainmastX => _mainmastX;

    internal float WaterlineFrontX => _waterlineFrontX;

    internal float SailLaneStartX => _sailLaneStartX;

    internal int BoundsFrame => _boundsFrame;

    internal int StemPoint => _stemPoint;

    internal int SternPoint => _sternPoint;

    internal int CameraFrame => _cameraFrame;

    internal int FocusVertex => _focusVertex;

    internal DivuvoTutorialMastStand MainmastStand => _mainmastStand;

    /// <summary>Asks the camera to bring an area (or a world point, with no extent) into the thumb band.</summary>
    private void RequestRecompose(Vector2 target, Vector2 halfExtent, bool sticky)
    {
        _recomposeHalfExtent = halfExtent;
        _recompose.Request(target, sticky);
    }

    /// <summary>Each running frame: the recompose nudges the camera while no finger is down, and the leash keeps the
    /// ship in view however the player pans and zooms.</summary>
    private void UpdateCameraLeash(float delta)
    {
        if (!_host.TryGetCamera(out CameraView camera))
        {
            return;
        }

        bool pointer = _host.PointerOnScreen || _acceptedGesture != 0;
        Vector2 move = Vector2.Zero;
        if (_recompose.HasTarget && (_recompose.Active || _recompose.Sticky))
        {
            _cameraFrame = _host.FrameCount;
            Vector2 centre = new(camera.Position.X, camera.Position.Y);
            move = _recompose.Step(_recompose.LastTarget, _recomposeHalfExtent, centre, camera.OrthographicSize, camera.Aspect,
                DivuvoTutorialThumbBand.Resolve(0f), delta, pointer, out _);
        }

        if (_host.ApplyCameraLeash(move, delta, pointer))
        {
            _leashCorrections++;
        }
    }

    /// <summary>How many frames the leash pulled the camera back in this lesson.</summary>
    internal int LeashCorrections => _leashCorrections;

    private void ResetTargets()
    {
        _hasLane = false;
        _mastsBeat = DivuvoTutorialBeat.None;
        _foremastX = _mainmastX = _waterlineFrontX = _sailLaneStartX = _bowLineX = _bowLineLimitX = float.NaN;
        _foremastVertex = _mainmastVertex = -1;
        _mainmastStand.Clear();
        _stemPoint = _sternPoint = _lanePoint = _aftHigh = _aftLow = -1;
        _bowSevered = false;
        _bowCheck.Clear();
        _bowCheckAge = BowCheckSeconds;
        _centroidCount = _centroidNext = 0;
        _centroidAge = 0f;
        _waveWatching = false;
        _laneProgress = _laneFingerTravel = 0f;
        ResetSample();
        _strokeFollowsPointer = _strokeReleased = false;
        _strikeCursor = 0f;
        _focusVertex = -1;
        _viewRecomposeRaises = 0;
        _viewRecomposeRaised = false;
        _viewBeat = DivuvoTutorialBeat.None;
    }

    /// <summary>The ship's points in this frame's snapshot (empty without one).</summary>
    private ReadOnlySpan<ShipRenderVertex> SnapshotPoints()
    {
        ShipRenderVertex[] v = _snapshot?.ShipRenderVertices ?? [];
        return v.AsSpan(0, Math.Min(PointCount(_snapshot), v.Length));
    }

    private int PointCount(IDivuvoSnapshotView? s) =>
        s is null ? 0 : (int)Math.Min(s.SnapshotInfo.PositionCount, (uint)s.ShipRenderVertices.Length);

    private bool TryGetShipBounds(out Vector2 min, out Vector2 max)
    {
        if (_boundsFrame != _host.FrameCount)
        {
            _boundsFrame = _host.FrameCount;
            _boundsValid = ResolveShipBounds(out _boundsMin, out _boundsMax);
        }

        min = _boundsMin;
        max = _boundsMax;
        return _boundsValid;
    }

    /// <summary>The camera's bounds of the ship, else every eighth vertex of the hull.</summary>
    private bool ResolveShipBounds(out Vector2 min, out Vector2 max)
    {
        if (_host.TryGetShipBounds(out min, out max) && max.X - min.X > 0.01f && max.Y - min.Y > 0.01f)
        {
            return true;
        }

        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        ShipRenderVertex[] v = _snapshot?.ShipRenderVertices ?? [];
        int n = PointCount(_snapshot);
        for (int i = 0; i < n; i += 8)
        {
            if (float.IsFinite(v[i].X) && float.IsFinite(v[i].Y))
            {
                min = Vector2.Min(min, new Vector2(v[i].X, v[i].Y));
                max = Vector2.Max(max, new Vector2(v[i].X, v[i].Y));
            }
        }

        return max.X - min.X > 0.01f && max.Y - min.Y > 0.01f;
    }

    private bool TryGetAreaWorldRect(DivuvoTutorialArea kind, out Vector2 centre, out Vector2 halfExtent)
    {
        centre = halfExtent = default;
        DivuvoTutorialShipArea area = DivuvoTutorialAreas.Resolve(kind);
        if (area.IsEmpty || !TryGetShipBounds(out Vector2 min, out Vector2 max))
        {
            return false;
        }

        float w = max.X - min.X, h = max.Y - min.Y;
        float lo = Math.Clamp(area.MinLengthFraction, 0f, 1f), hi = Math.Clamp(area.MaxLengthFraction, 0f, 1f);
        halfExtent = new Vector2(w * MathF.Abs(hi - lo), h * area.DepthSpanFraction) / 2f;
        float x = min.X + w * (lo + hi) / 2f;
        float y = area.AnchoredToSeaSurface ? _host.SeaSurfaceAt(x) - halfExtent.Y : max.Y - h * (area.MinDepthFraction + area.MaxDepthFraction) / 2f;
        centre = new Vector2(x, y);
        return true;
    }

    private void RefreshStepLane()
    {
        if (_acceptedGesture != 0 && _hasLane)
        {
            return;
        }

        DivuvoTutorialShipArea area = _episode.CurrentDefinition.ResolveArea();
        DivuvoTutorialBeat beat = _episode.CurrentBeat;
        if (!IsRunning || !area.IsLine || !TryGetShipBounds(out Vector2 min, out Vector2 max))
        {
            _hasLane = false;
            return;
        }

        bool asking = _episode.CurrentBeatAsking;
        float k = DivuvoTutorialLanes.MetreScale(min, max);
        if (beat != _mastsBeat && asking)
        {
            _mastsBeat = beat;
            FindMasts(min, max, k);
            _waterlineFrontX = area.Kind == DivuvoTutorialArea.WaterBesideHull ? FindWaterlineFrontX(max, k) : float.NaN;
            _bowLineLimitX = area.Kind == DivuvoTutorialArea.BowLine ? FindBowLineLimitX(min, max, k) : float.NaN;
            _sailLaneStartX = float.NaN;
            if (area.Kind == DivuvoTutorialArea.MainmastRig
                && DivuvoTutorialLanes.TryResolve(area.Kind, min, max, _host.SeaSurfaceAt, _foremastX, _mainmastX, float.NaN, k, out DivuvoTutorialLane rig))
            {
                _sailLaneStartX = FindSailLaneAirStartX(rig.Start, k);
            }
        }

        if (!DivuvoTutorialLanes.TryResolve(area.Kind, min, max, _host.SeaSurfaceAt, _foremastX, _mainmastX, _waterlineFrontX, k, out DivuvoTutorialLane lane))
        {
            _hasLane = false;
            return;
        }

        if (area.Kind == DivuvoTutorialArea.MainmastRig && float.IsFinite(_sailLaneStartX) && _sailLaneStartX < lane.Start.X)
        {
            lane = lane with { Start = new Vector2(_sailLaneStartX, lane.Start.Y) };
        }
        else if (area.Kind == DivuvoTutorialArea.WaterBesideHull)
        {
            lane = FitWaterLaneToView(lane, k);
        }
        else if (area.Kind == DivuvoTutorialArea.BowLine)
        {
            if (float.IsFinite(_bowLineLimitX) && _bowLineLimitX < lane.Start.X)
            {
                lane = lane with { Start = new Vector2(_bowLineLimitX, lane.Start.Y), End = new Vector2(_bowLineLimitX, lane.End.Y) };
            }

            lane = StartBowLineOnHull(lane);
        }

        _lane = lane;
        _hasLane = true;
        if (area.Kind == DivuvoTutorialArea.BowLine && asking && !_gestureLanded)
        {
            _bowLineX = lane.Start.X;
            ChooseBowReferencePoints(k);
        }
    }

    /// <summary>The masts stand where enough hull vertices crowd the boxes the galleon's rig fills; NaN when fewer than 12.</summary>
    private void FindMasts(Vector2 min, Vector2 max, float k)
    {
        float centre = 0.5f * (min.X + max.X);
        float s = _host.SeaSurfaceAt(centre);
        ShipRenderVertex[] v = _snapshot?.ShipRenderVertices ?? [];
        int n = PointCount(_snapshot);
        _foremastX = FollowMast(MedianShipX(s + 44f * k, s + 50f * k, centre + 10f * k, centre + 35f * k), s + 47f * k, v.AsSpan(0, n), ref _foremastVertex);
        float boxedMainX = MedianShipX(s + 47f * k, s + 54f * k, centre - 25f * k, centre + 5f * k);
        _mainmastX = FollowMast(boxedMainX, s + 50.5f * k, v.AsSpan(0, n), ref _mainmastVertex);
        LogTutorial("masts fore_x=" + F2(_foremastX) + " main_x=" + F2(_mainmastX) + " bounds=" + min.X.ToString("0.0", CultureInfo.InvariantCulture)
            + ".." + max.X.ToString("0.0", CultureInfo.InvariantCulture));
        // The first beat that finds the mainmast standing in its box (the hammer's, before any cut) remembers how it
        // stands over the hull; a later beat may find it in its box already leaning, and must not take that for standing.
        if (float.IsFinite(boxedMainX) && !_mainmastStand.Known)
        {
            RememberMainmastStand(v.AsSpan(0, n), k);
        }
    }

    /// <summary>Height above the sea of the hull point the mainmast's stand is measured from, and how far aft of it the
    /// second hull point lies (metres of the galleon): both low in the hull, below any cut of the lesson's tools, and
    /// aft of the bow line.</summary>
    private const float MastFootAboveSeaMetres = 0f, MastFrameAftMetres = 8f;

    private void RememberMainmastStand(ReadOnlySpan<ShipRenderVertex> vertices, float k)
    {
        float x = _mainmastX, sea = _host.SeaSurfaceAt(_mainmastX);
        int foot = NearestVertex(vertices, new Vector2(x, sea + MastFootAboveSeaMetres * k));
        int aft = NearestVertex(vertices, new Vector2(x - MastFrameAftMetres * k, _host.SeaSurfaceAt(x - MastFrameAftMetres * k) + MastFootAboveSeaMetres * k));
        bool known = _mainmastStand.Remember(vertices, _mainmastVertex, foot, aft);
        LogTutorial("mainmast_stand " + (known ? "height_m=" + F2(_mainmastStand.Height) : "none") + " top=" + I(_mainmastVertex) + " foot=" + I(foot)
            + " aft=" + I(aft));
    }

    /// <summary>The finite ship vertex nearest a point, or −1.</summary>
    internal static int NearestVertex(ReadOnlySpan<ShipRenderVertex> vertices, Vector2 point)
    {
        int vertex = -1;
        float best = float.PositiveInfinity;
        for (int i = 0; i < vertices.Length; i++)
        {
            float dx = vertices[i].X - point.X, dy = vertices[i].Y - point.Y, d = dx * dx + dy * dy;
            if (float.IsFinite(d) && d < best)
            {
                best = d;
                vertex = i;
            }
        }

        return vertex;
    }

    /// <summary>A mast found in its box is remembered by the ship vertex nearest its top. A later beat may come when the
    /// ship has settled by the bow or heeled so far that the box misses the mast (after the hammer the galleon sits
    /// lower): the remembered vertex then says where that mast stands now, so the watch's ring and the laser's lane
    /// stay on it. NaN when the mast was never found or its vertex is gone.</summary>
    internal static float FollowMast(float measured, float topY, ReadOnlySpan<ShipRenderVertex> vertices, ref int vertex)
    {
        if (float.IsFinite(measured))
        {
            vertex = NearestVertex(vertices, new Vector2(measured, topY));
            return measured;
        }

        return vertex >= 0 && vertex < vertices.Length && float.IsFinite(vertices[vertex].X) && float.IsFinite(vertices[vertex].Y)
            ? vertices[vertex].X
            : float.NaN;
    }

    /// <summary>Whether the mainmast a beat found no longer stands: by how it stands over the hull when that was
    /// remembered (<see cref="DivuvoTutorialMastStand"/>: a mast left leaning or hanging is down too), else by its box
    /// and top (see <see cref="MastTopDown"/>). False when the mast was never found.</summary>
    internal bool MainmastDown()
    {
        if (_mainmastStand.Down(SnapshotPoints()) is bool down)
        {
            return down;
        }

        if (_mainmastVertex < 0 || !TryGetShipBounds(out Vector2 min, out Vector2 max))
        {
            return false;
        }

        float k = DivuvoTutorialLanes.MetreScale(min, max);
        float centre = 0.5f * (min.X + max.X);
        float s = _host.SeaSurfaceAt(centre);
        bool boxed = float.IsFinite(MedianShipX(s + 47f * k, s + 54f * k, centre - 25f * k, centre + 5f * k));
        return MastTopDown(boxed, _mainmastVertex, SnapshotPoints(), _host.SeaSurfaceAt, k);
    }

    /// <summary>A mast is down when its box above the deck holds too few vertices (<paramref name="boxed"/> false) and
    /// the vertex that was nearest its top lies lower than <see cref="MainmastStandingMetres"/> (times the galleon's
    /// metre scale <paramref name="k"/>) above the sea under it, or is gone. A mast the box finds stands; one whose top
    /// is only settled with the hull stands too.</summary>
    internal static bool MastTopDown(bool boxed, int vertex, ReadOnlySpan<ShipRenderVertex> vertices, Func<float, float> sea, float k)
    {
        if (boxed || vertex < 0)
        {
            return false;
        }

        if (vertex >= vertices.Length)
        {
            return true;
        }

        ShipRenderVertex top = vertices[vertex];
        return !float.IsFinite(top.X) || !float.IsFinite(top.Y) || top.Y < sea(top.X) + MainmastStandingMetres * k;
    }

    /// <summary>Height above the sea (metres of the galleon) under which the mainmast's top no longer stands: about half
    /// the mast; a heel or a bow settled after the hammer leaves it far higher.</summary>
    private const float MainmastStandingMetres = 25f;

    private float MedianShipX(float y0, float y1, float x0, float x1)
    {
        _medianScratch.Clear();
        ShipRenderVertex[] v = _snapshot?.ShipRenderVertices ?? [];
        int n = PointCount(_snapshot);
        for (int i = 0; i < n; i++)
        {
            float x = v[i].X, y = v[i].Y;
            if (float.IsFinite(x) && float.IsFinite(y) && y >= y0 && y <= y1 && x >= x0 && x <= x1)
            {
                _medianScratch.Add(x);
            }
        }

        if (_medianScratch.Count < 12)
        {
            return float.NaN;
        }

        _medianScratch.Sort();
        return _medianScratch[_medianScratch.Count / 2];
    }

    /// <summary>The furthest forward the bow line may stand so that what it cuts off is a bow: walking aft from where
    /// the lane would stand, the first line whose cut (the hull it runs down, as thin or as wide as the hammer breaks
    /// it) frees
    /// <see cref="BowPieceMargin"/> times the smallest bow from the stern. Sails and yards of a mast aft of the line
    /// reach over it but stay with the stern, so they are not counted; a short bow is cut at the foremast, which then
    /// goes with it. NaN when the lane already frees enough, or no line ahead of the ship's middle does.</summary>
    private float FindBowLineLimitX(Vector2 min, Vector2 max, float k)
    {
        IDivuvoSnapshotView? s = _snapshot;
        int n = PointCount(s);
        if (s is null || n == 0
            || !DivuvoTutorialLanes.TryResolve(DivuvoTutorialArea.BowLine, min, max, _host.SeaSurfaceAt, _foremastX, _mainmastX, float.NaN, k, out DivuvoTutorialLane lane))
        {
            return float.NaN;
        }

        ShipRenderVertex[] v = s.ShipRenderVertices;
        MarkHullPoints(n);
        int stern = -1;
        for (int i = 0; i < n; i++)
        {
            if (_hullPoint[i] && float.IsFinite(v[i].X) && float.IsFinite(v[i].Y) && MathF.Abs(v[i].Y - _host.SeaSurfaceAt(v[i].X)) <= 2.5f * k
                && (stern < 0 || v[i].X < v[stern].X))
            {
                stern = i;
            }
        }

        uint[] triangles = s.TriangleIndices;
        StructuralLineElement[] springs = s.SpringElements;
        ReadOnlySpan<uint> t = triangles.AsSpan(0, (int)Math.Min(s.TriangleIndexCount, (uint)triangles.Length));
        ReadOnlySpan<StructuralLineElement> sp = springs.AsSpan(0, (int)Math.Min(s.StructuralStreamInfo.SpringCount, (uint)springs.Length));
        float wanted = BowPieceMargin * DivuvoTutorialBowCheck.BowPieceMinimumPoints;
        float aftmost = 0.5f * (min.X + max.X);
        int freed = 0;
        for (float x = lane.Start.X; x >= aftmost; x -= BowLineSearchStepMetres)
        {
            DivuvoTutorialLane cut = StartBowLineOnHull(lane with { Start = new Vector2(x, lane.Start.Y), End = new Vector2(x, lane.End.Y) });
            // A thin cut keeps what only a wide one would break loose, and a wide one breaks more of the bow: the line
            // must free a bow either way.
            float top = cut.Start.Y + 0.5f;
            freed = Math.Min(_bowCheck.FreedByCut(v.AsSpan(0, n), stern, x, ThinCutHalfWidthMetres, cut.End.Y, top, t, sp),
                _bowCheck.FreedByCut(v.AsSpan(0, n), stern, x, CutHalfWidthMetres, cut.End.Y, top, t, sp));
            if (freed >= wanted)
            {
                LogTutorial("bow_line_limit x=" + F2(x) + " freed=" + I(freed) + " lane_x=" + F2(lane.Start.X));
                return x < lane.Start.X ? x : float.NaN;
            }
        }

        LogTutorial("bow_line_limit none freed=" + I(freed) + " lane_x=" + F2(lane.Start.X));
        return float.NaN;
    }

    private float FindWaterlineFrontX(Vector2 max, float k)
    {
        float best = float.NaN;
        ShipRenderVertex[] v = _snapshot?.ShipRenderVertices ?? [];
        int n = PointCount(_snapshot);
        // What the hammer cut off (the bow, the foremast it took) floats ahead of the ship and is not its front: only
        // points still holding to the stern count.
        bool pieces = _bowSevered && _snapshot is not null && _sternPoint >= 0 && _sternPoint < n;
        if (pieces)
        {
            uint[] triangles = _snapshot!.TriangleIndices;
            StructuralLineElement[] springs = _snapshot.SpringElements;
            _bowCheck.JoinPieces(n, triangles.AsSpan(0, (int)Math.Min(_snapshot.TriangleIndexCount, (uint)triangles.Length)),
                springs.AsSpan(0, (int)Math.Min(_snapshot.StructuralStreamInfo.SpringCount, (uint)springs.Length)));
        }

        for (int i = 0; i < n; i++)
        {
            float x = v[i].X, y = v[i].Y;
            bool cutOff = pieces && !_bowCheck.Joined(i, _sternPoint);
            if (!cutOff && float.IsFinite(x) && float.IsFinite(y) && x <= max.X + 2f * k && MathF.Abs(y - _host.SeaSurfaceAt(x)) <= 3f * k && !(x <= best))
            {
                best = x;
            }
        }

        LogTutorial("waterline_front x=" + (float.IsFinite(best) ? F2(best) : "none"));
        return best;
    }

    /// <summary>The laser lane starts in the open air aft of the sails, so the first sweep already cuts cloth.</summary>
    private float FindSailLaneAirStartX(Vector2 start, float k)
    {
        for (float offset = 0f; offset <= 14f * k; offset += 0.5f * k)
        {
            float x = start.X - offset;
            if (!NearShip(x, start.Y) && !NearShip(x, start.Y + 0.8f * k) && !NearShip(x, start.Y - 0.8f * k))
            {
                float result = x - 0.75f * k;
                LogTutorial("sail_lane_air_start x=" + F2(result) + " left_of_centred_m=" + F2(start.X - result));
                return result;
            }
        }

        LogTutorial("sail_lane_air_start none");
        return float.NaN;
    }

    /// <summary>A point counts as on the displayed ship when a hull vertex lies within 0.6 m of it.</summary>
    private bool NearShip(float x, float y)
    {
        ShipRenderVertex[] v = _snapshot?.ShipRenderVertices ?? [];
        int n = PointCount(_snapshot);
        for (int i = 0; i < n; i++)
        {
            float dx = v[i].X - x, dy = v[i].Y - y;
            if (dx * dx + dy * dy <= 0.36f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A water lane that would start off the right of the screen starts at its visible edge, when at least
    /// 10 m of it remain.</summary>
    /// <summary>The hammer only strikes what it lands on: the bow line starts at the top of the hull where it crosses
    /// it (the first solid run of ship met coming up from under the keel), not in the air or the rigging above a
    /// smaller galleon.</summary>
    private DivuvoTutorialLane StartBowLineOnHull(DivuvoTutorialLane lane)
    {
        if (!lane.IsValid)
        {
            return lane;
        }

        Vector2 up = -lane.Direction;
        Vector2 side = new(-up.Y, up.X);
        bool inHull = false;
        Vector2 top = lane.Start;
        for (float along = 0f; along <= lane.Length; along += 0.5f)
        {
            Vector2 p = lane.End + up * along;
            // Hull is ship on both sides of the line: a mast standing beside it is only as wide as itself, so the
            // line does not climb it.
            Vector2 fore = p + side * HullSideMetres, aft = p - side * HullSideMetres;
            bool ship = NearShip(p.X, p.Y) && NearShip(fore.X, fore.Y) && NearShip(aft.X, aft.Y);
            if (ship)
            {
                inHull = true;
                top = p;
            }
            else if (inHull)
            {
                return lane with { Start = top };
            }
        }

        return inHull ? lane with { Start = top } : lane;
    }

    private DivuvoTutorialLane FitWaterLaneToView(DivuvoTutorialLane lane, float k)
    {
        if (!lane.IsValid || !_host.TryGetCamera(out CameraView camera) || camera.PixelWidth < 1)
        {
            return lane;
        }

        float sx = camera.PixelWidth - 0.06f * camera.PixelHeight;
        Vector3 w = camera.ScreenToWorldPoint(new Vector3(MathF.Max(sx, 1f), 0.5f * camera.PixelHeight, 0f));
        if (float.IsFinite(w.X) && w.X < lane.Start.X && w.X >= lane.End.X + 10f * k)
        {
            return lane with { Start = new Vector2(w.X, _host.SeaSurfaceAt(w.X) - 0.3f) };
        }

        return lane;
    }

    private void ChooseBowReferencePoints(float k)
    {
        _stemPoint = _sternPoint = _lanePoint = _aftHigh = _aftLow = -1;
        if (!float.IsFinite(_bowLineX))
        {
            return;
        }

        float stemX = float.NegativeInfinity, sternX = float.PositiveInfinity, laneDistance = float.PositiveInfinity;
        Vector2 middle = 0.5f * (_lane.Start + _lane.End);
        // Two hull points aft of the line, one near the deck and one near the keel, far enough that no strike of the
        // cut takes them: they tell how the ship has moved and turned since the line was drawn.
        float aftX = _bowLineX - AftReferenceMetres * k;
        Vector2 high = new(aftX, _host.SeaSurfaceAt(aftX) + 2f * k), low = new(aftX, _lane.End.Y);
        float highDistance = float.PositiveInfinity, lowDistance = float.PositiveInfinity;
        ShipRenderVertex[] v = _snapshot?.ShipRenderVertices ?? [];
        int n = PointCount(_snapshot);
        MarkHullPoints(n);
        if (_aheadOfBowLine.Length < n)
        {
            _aheadOfBowLine = new bool[n];
        }

        for (int i = 0; i < n; i++)
        {
            float x = v[i].X, y = v[i].Y;
            // The hull point nearest the middle of the line: the cut follows it when the ship moves under the strikes.
            float d = float.IsFinite(x) && float.IsFinite(y) && _hullPoint[i] ? Vector2.DistanceSquared(new Vector2(x, y), middle) : float.PositiveInfinity;
            if (d < laneDistance)
            {
                laneDistance = d;
                _lanePoint = i;
                _lanePointAtLane = new Vector2(x, y);
            }

            if (d < float.PositiveInfinity && x < aftX + 1f * k)
            {
                float dh = Vector2.DistanceSquared(new Vector2(x, y), high), dl = Vector2.DistanceSquared(new Vector2(x, y), low);
                if (dh < highDistance)
                {
                    highDistance = dh;
                    _aftHigh = i;
                    _aftHighAtLane = new Vector2(x, y);
                }

                if (dl < lowDistance)
                {
                    lowDistance = dl;
                    _aftLow = i;
                    _aftLowAtLane = new Vector2(x, y);
                }
            }

            // What the cut frees is judged by the hull that stood ahead of the line when it was drawn.
            _aheadOfBowLine[i] = _hullPoint[i] && float.IsFinite(x) && x > _bowLineX;
            // Only the hull's own material counts: a point of an anchor line or a stay hangs on ropes alone.
            if (!_hullPoint[i] || !float.IsFinite(x) || !float.IsFinite(y) || MathF.Abs(y - _host.SeaSurfaceAt(x)) > 2.5f * k)
            {
                continue;
            }

            if (x > _bowLineX + 3f * k && x > stemX)
            {
                stemX = x;
                _stemPoint = i;
            }

            if (x < sternX)
            {
                sternX = x;
                _sternPoint = i;
            }
        }
    }

    /// <summary>Which points belong to one of the ship's triangles (its hull, decks, masts and sails, not its ropes).</summary>
    private void MarkHullPoints(int n)
    {
        if (_hullPoint.Length < n)
        {
            _hullPoint = new bool[n];
        }

        Array.Clear(_hullPoint, 0, n);
        uint[] triangles = _snapshot?.TriangleIndices ?? [];
        int t = _snapshot is null ? 0 : (int)Math.Min(_snapshot.TriangleIndexCount, (uint)triangles.Length);
        for (int i = 0; i < t; i++)
        {
            if (triangles[i] < (uint)n)
            {
                _hullPoint[triangles[i]] = true;
            }
        }
    }

    private bool UpdateBowSevered(float delta, IDivuvoSnapshotView? s)
    {
        if (_bowSevered)
        {
            return true;
        }

        if (_episode.CurrentBeat != DivuvoTutorialBeat.Hammer || !_gestureLanded || s is null)
        {
            return false;
        }

        _bowCheckAge += delta;
        if (_bowCheckAge < BowCheckSeconds)
        {
            return false;
        }

        _bowCheckAge = 0f;
        uint[] triangles = s.TriangleIndices;
        StructuralLineElement[] springs = s.SpringElements;
        StructuralStreamInfo structure = s.StructuralStreamInfo;
        int t = (int)Math.Min(s.TriangleIndexCount, (uint)triangles.Length);
        int sp = (int)Math.Min(structure.SpringCount, (uint)springs.Length);
        // The rigging does not hold a bow on: a bow cut through the hull and hanging from a stay has fallen off for the
        // player, and the stays of this galleon's bowsprit run to the foremast, aft of any cut that leaves a bow.
        int n = PointCount(s);
        if (_bowCheck.Check(n, _stemPoint, _sternPoint, triangles.AsSpan(0, t), springs.AsSpan(0, sp), ReadOnlySpan<StructuralLineElement>.Empty,
                _aheadOfBowLine.AsSpan(0, Math.Min(n, _aheadOfBowLine.Length))))
        {
            _bowSevered = true;
            LogTutorial("bow_severed piece=" + I(_bowCheck.PieceSize) + " checks=" + I(_bowCheck.Checks) + " triangles=" + I(_bowCheck.Triangles)
                + " springs=" + I(_bowCheck.Springs) + " ropes=" + I(_bowCheck.Ropes));
        }

        return _bowSevered;
    }

    private void UpdateHullCentroid(float delta, IDivuvoSnapshotView? s)
    {
        if (_episode.CurrentBeat != DivuvoTutorialBeat.Wave && !_waveWatching)
        {
            _centroidCount = _centroidNext = 0;
            _centroidAge = 0f;
            return;
        }

        _centroidAge += delta;
        if (_centroidAge < CentroidSampleSeconds || !TryReadHullCentroidY(s, out float y))
        {
            return;
        }

        _centroidAge = 0f;
        if (_waveWatching)
        {
            _waveMaxDeviation = MathF.Max(_waveMaxDeviation, MathF.Abs(y - _waveBaselineY));
            if (_host.RealTime >= _waveWatchUntil)
            {
                _waveWatching = false;
                _episode.NoteWaveResponse(_waveMaxDeviation, _waveRestingNoise, _waveHullHeight);
                LogTutorial("wave_response lift=" + _waveMaxDeviation.ToString("0.000", CultureInfo.InvariantCulture) + " noise="
                    + _waveRestingNoise.ToString("0.000", CultureInfo.InvariantCulture) + " hull=" + _waveHullHeight.ToString("0.0", CultureInfo.InvariantCulture));
            }

            return;
        }

        _centroidRing[_centroidNext] = y;
        _centroidNext = (_centroidNext + 1) % CentroidSamples;
        _centroidCount = Math.Min(_centroidCount + 1, CentroidSamples);
    }

    private bool TryReadHullCentroidY(IDivuvoSnapshotView? s, out float y)
    {
        y = 0f;
        double sum = 0;
        int count = 0;
        ShipRenderVertex[] v = s?.ShipRenderVertices ?? [];
        int n = PointCount(s);
        for (int i = 0; i < n; i++)
        {
            if (float.IsFinite(v[i].Y))
            {
                sum += v[i].Y;
                count++;
            }
        }

        if (count == 0)
        {
            return false;
        }

        y = (float)(sum / count);
        return true;
    }

    private void BeginWaveWatch()
    {
        if (_waveWatching || _centroidCount < 2 || !TryGetShipBounds(out Vector2 min, out Vector2 max))
        {
            return;
        }

        float lo = float.PositiveInfinity, hi = float.NegativeInfinity, sum = 0f;
        for (int i = 0; i < _centroidCount; i++)
        {
            lo = MathF.Min(lo, _centroidRing[i]);
            hi = MathF.Max(hi, _centroidRing[i]);
            sum += _centroidRing[i];
        }

        _waveBaselineY = sum / _centroidCount;
        _waveRestingNoise = hi - lo;
        _waveHullHeight = max.Y - min.Y;
        _waveMaxDeviation = 0f;
        _waveWatching = true;
        _waveWatchUntil = _host.RealTime + WaveWatchSeconds;
    }

    private float ViewHeight => _host.TryGetCamera(out CameraView camera) ? 2f * camera.OrthographicSize : 0f;

    private bool LaneAccepts(Vector2 world) => _hasLane && DivuvoTutorialLaneAcceptance.Accepts(_lane, world, ViewHeight);

    private bool TryCameraPixelsToWorld(Vector2 pixels, out Vector2 world)
    {
        world = default;
        if (!_host.TryGetCamera(out CameraView camera))
        {
            return false;
        }

        Vector3 w = camera.ScreenToWorldPoint(new Vector3(pixels, 0f));
        world = new Vector2(w.X, w.Y);
        return float.IsFinite(w.X) && float.IsFinite(w.Y);
    }

    /// <summary>A world point in window pixels (y up); NaN without a camera.</summary>
    private Vector2 ToScreen(Vector2 world)
    {
        if (!_host.TryGetCamera(out CameraView camera))
        {
            return new Vector2(float.NaN);
        }

        Vector3 p = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y) * _host.CameraToScreen;
    }

    private bool StepLaneOnScreen() => _hasLane && LaneOnScreen(ToScreen(_lane.Start), ToScreen(_lane.End), BuildScreenFrame());

    /// <summary>Both ends inside the safe area shrunk by 3 % of the screen height.</summary>
    internal static bool LaneOnScreen(Vector2 start, Vector2 end, in DivuvoTutorialScreenFrame screen)
    {
        float m = 0.03f * screen.Height;
        UiRect r = screen.SafeArea;
        return Inside(start) && Inside(end);

        bool Inside(Vector2 p) => DivuvoTutorialLane.IsFinite(p) && p.X >= r.XMin + m && p.X <= r.XMax - m && p.Y >= r.YMin + m && p.Y <= r.YMax - m;
    }

    private DivuvoTutorialScreenFrame BuildScreenFrame()
    {
        float w = MathF.Max(_host.ScreenWidth, 1), h = MathF.Max(_host.ScreenHeight, 1);
        return new DivuvoTutorialScreenFrame(w, h, 0f, 0f, new UiRect(0f, 0f, w, h), DivuvoTutorialTargetSolver.ResolveClearancePixels(1f),
            DivuvoTutorialTargetSolver.ResolveMarkerRadiusPixels(1f, h), false);
    }

    private Vector2 LanePointToCameraPixels(float along) =>
        WorldToCameraPixels(DivuvoTutorialLanes.Snap(_lane, _lane.Start + _lane.Direction * along, _host.SeaSurfaceAt, _boundsMin, _boundsMax));

    private Vector2 WorldToCameraPixels(Vector2 world)
    {
        if (!_host.TryGetCamera(out CameraView camera))
        {
            return default;
        }

        Vector3 p = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>From the world-tool input as a single-finger gesture of a world tool begins: false swallows it. Only a
    /// touch with the beat's tool on the beat's lane, while its card asks, gets through, and it starts at the lane's start.</summary>
    public bool AcceptPointerBegin(ulong gestureId, ref Vector2 cameraPixels)
    {
        if (!IsRunning)
        {
            return true;
        }

        DivuvoTutorialBeat beat = _episode.CurrentBeat;
        bool rightTool = _host.SelectedTool == StepTool(beat) && StepTool(beat) != DivuvoToolSelection.Camera;
        bool open = _episode.CurrentBeatAsking && _hasLane && rightTool && !_episode.GateSatisfied(_episode.CurrentDefinition.Gate);
        if (open && TryCameraPixelsToWorld(cameraPixels, out Vector2 world) && LaneAccepts(world))
        {
            _acceptedGesture = gestureId;
            _acceptedTouches++;
            _gestureLanded = true;
            SetWorldHeld(false, "gesture");
            _laneFingerStart = world;
            _laneProgress = 0f;
            _laneFingerTravel = 0f;
            // The hammer strikes once per press and its gesture ends there: the lesson follows the pointer itself and
            // strikes along the lane as it goes (the press's own strike lands at the lane's start).
            _strokeFollowsPointer = _host.SelectedToolStrikesOnce;
            _strokeReleased = false;
            _strikeCursor = 0f;
            cameraPixels = LanePointToCameraPixels(0f);
            LogTutorial("touch_accepted lane=" + _lane.Area + (_strokeFollowsPointer ? " strikes=1" : string.Empty));
            return true;
        }

        _swallowedTouches++;
        if (open)
        {
            _episode.NoteMiss();
        }

        LogTutorial("touch_swallowed open=" + (open ? "1" : "0") + " tool=" + _host.SelectedTool);
        return false;
    }

    /// <summary>Each move of the accepted gesture: the tool works along the lane, not under the finger.</summary>
    public void SnapPointer(ulong gestureId, ref Vector2 cameraPixels)
    {
        if (_strokeFollowsPointer || !IsRunning || gestureId == 0 || gestureId != _acceptedGesture || !_hasLane || !TryCameraPixelsToWorld(cameraPixels, out Vector2 world))
        {
            return;
        }

        if (_laneProgress == 0f)
        {
            LogTutorial("lane_moving");
        }

        AdvanceLane(world);
        cameraPixels = LanePointToCameraPixels(_laneProgress);
    }

    private void AdvanceLane(Vector2 world)
    {
        Vector2 d = world - _laneFingerStart;
        _laneFingerTravel = MathF.Max(_laneFingerTravel, d.Length());
        float progress = DivuvoTutorialLaneAcceptance.Progress(_lane, _laneFingerStart, world, _laneProgress);
        NoteLaneTravel(progress - _laneProgress, progress);
        _laneProgress = progress;
    }

    /// <summary>Each frame of a followed stroke: the pointer's travel along the lane, and the strikes that catch up
    /// with it; on release a long enough stroke completes the lane, and the stroke ends once its strikes are all sent.</summary>
    private void FollowPointerStroke()
    {
        if (!_strokeFollowsPointer)
        {
            return;
        }

        if (!IsRunning || !_hasLane || _episode.CurrentBeat != _disciplineBeat)
        {
            EndPointerStroke();
            return;
        }

        if (!_strokeReleased)
        {
            if (TryCameraPixelsToWorld(_host.MouseCameraPixels, out Vector2 world))
            {
                float before = _laneProgress;
                AdvanceLane(world);
                if (before == 0f && _laneProgress > 0f)
                {
                    LogTutorial("lane_moving");
                }
            }

            if (!_host.PointerOnScreen)
            {
                _strokeReleased = true;
                _acceptedGesture = 0;
                ReleaseLane(cancelled: false);
            }
        }

        double now = _host.RealTime;
        int frames = _strikeFrameAt < 0 ? 1 : Math.Clamp((int)Math.Round((now - _strikeFrameAt) * 60.0), 1, StrikeCatchUpFrames);
        _strikeFrameAt = now;
        int strikes = 0, budget = StrikesPerFrame * frames;
        bool worldBehind = false;
        while (strikes + StrikeRowOffsets.Length <= budget && _strikeCursor + StrikeSpacingMetres <= _laneProgress)
        {
            // The world still works through the strikes before: the rest of the stroke waits for it, it is not lost.
            worldBehind = !_host.CanStrike(StrikeRowOffsets.Length);
            if (worldBehind || !StrikeRow(_strikeCursor + StrikeSpacingMetres))
            {
                break;
            }

            _strikeCursor += StrikeSpacingMetres;
            strikes += StrikeRowOffsets.Length;
        }

        if (_strokeReleased && !worldBehind && (_strikeCursor + StrikeSpacingMetres > _laneProgress || strikes == 0))
        {
            EndPointerStroke();
        }
    }

    /// <summary>One row of strikes across the lane at a point along it: a cut as wide as a bow needs, not a crack.</summary>
    private bool StrikeRow(float along)
    {
        Vector2 across = new(-_lane.Direction.Y, _lane.Direction.X);
        Vector2 centre = DivuvoTutorialLanes.Snap(_lane, _lane.Start + _lane.Direction * along, _host.SeaSurfaceAt, _boundsMin, _boundsMax);
        foreach (float offset in StrikeRowOffsets)
        {
            if (!_host.StrikeSelectedToolAt(WorldToCameraPixels(FollowShipSinceLaneLaid(centre + across * offset))))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Where a point of the ship as it lay when the bow line was drawn is now. On a slow frame the strikes of one
    /// stroke reach the world over many of its ticks, and once the foremast goes the ship pitches under them: a cut that
    /// only followed the ship's drift would miss the keel by the time its lowest strikes land. The two hull points aft of
    /// the line give the turn as well; without them the drift alone is followed.</summary>
    private Vector2 FollowShipSinceLaneLaid(Vector2 laid)
    {
        int n = PointCount(_snapshot);
        if (_lane.Area == DivuvoTutorialArea.BowLine && _aftHigh >= 0 && _aftLow >= 0 && _aftHigh < n && _aftLow < n && _aftHigh != _aftLow)
        {
            ShipRenderVertex h = _snapshot!.ShipRenderVertices[_aftHigh], l = _snapshot.ShipRenderVertices[_aftLow];
            Vector2 was = _aftLowAtLane - _aftHighAtLane, now = new Vector2(l.X - h.X, l.Y - h.Y);
            if (was.LengthSquared() > 1f && now.LengthSquared() > 1f && DivuvoTutorialLane.IsFinite(now))
            {
                float turn = MathF.Atan2(was.X * now.Y - was.Y * now.X, Vector2.Dot(was, now));
                (float sin, float cos) = MathF.SinCos(turn);
                Vector2 r = laid - _aftHighAtLane;
                Vector2 moved = new Vector2(h.X, h.Y) + new Vector2(cos * r.X - sin * r.Y, sin * r.X + cos * r.Y);
                if (DivuvoTutorialLane.IsFinite(moved))
                {
                    return moved;
                }
            }
        }

        return laid + ShipDriftSinceLaneLaid();
    }

    /// <summary>How far the ship has moved since the bow line was laid on it, read from the hull point nearest the
    /// line's middle. The world runs again once the stroke lands, and on a slow frame the strikes of one stroke reach
    /// the world over many of its ticks while the ship heaves: the cut follows the ship, as the line drawn on it does.</summary>
    private Vector2 ShipDriftSinceLaneLaid()
    {
        if (_lane.Area != DivuvoTutorialArea.BowLine || _lanePoint < 0 || _lanePoint >= PointCount(_snapshot))
        {
            return Vector2.Zero;
        }

        ShipRenderVertex p = _snapshot!.ShipRenderVertices[_lanePoint];
        Vector2 drift = new Vector2(p.X, p.Y) - _lanePointAtLane;
        return DivuvoTutorialLane.IsFinite(drift) ? drift : Vector2.Zero;
    }

    private void EndPointerStroke()
    {
        if (_strokeFollowsPointer && !_strokeReleased)
        {
            _acceptedGesture = 0;
        }

        _strokeFollowsPointer = false;
        _strokeReleased = false;
        _strikeFrameAt = -1;
    }

    /// <summary>The accepted gesture ends: a real stroke down the bow line completes the whole line.</summary>
    public void FinishPointer(ulong gestureId, ref Vector2 cameraPixels, bool cancelled)
    {
        if (IsRunning && gestureId != 0 && _acceptedGesture != 0 && gestureId != _acceptedGesture)
        {
            LogTutorial("lane_other_gesture_finished cancelled=" + (cancelled ? "1" : "0"));
        }

        if (gestureId == 0 || gestureId != _acceptedGesture || _strokeFollowsPointer)
        {
            return;
        }

        _acceptedGesture = 0;
        if (!IsRunning || !_hasLane)
        {
            return;
        }

        cameraPixels = ReleaseLane(cancelled);
    }

    /// <summary>The lane's stroke let go: a real stroke down the bow line completes the whole line. Returns where the
    /// tool lets go, in camera pixels.</summary>
    private Vector2 ReleaseLane(bool cancelled)
    {
        LogTutorial("lane_released progress_m=" + _laneProgress.ToString("0.0", CultureInfo.InvariantCulture) + " finger_m="
            + _laneFingerTravel.ToString("0.0", CultureInfo.InvariantCulture) + " cancelled=" + (cancelled ? "1" : "0"));

        if (!cancelled && _lane.Area == DivuvoTutorialArea.BowLine && _laneFingerTravel >= DivuvoTutorialLaneAcceptance.SwipeMinimumViewport * ViewHeight)
        {
            float rest = _lane.Length - _laneProgress;
            NoteLaneTravel(rest, _lane.Length);
            _laneProgress = _lane.Length;
            LogTutorial("hammer_completed_to_line_end finger_m=" + _laneFingerTravel.ToString("0.0", CultureInfo.InvariantCulture) + " lane_m="
                + _lane.Length.ToString("0.0", CultureInfo.InvariantCulture));
        }

        return LanePointToCameraPixels(_laneProgress);
    }

    private void NoteLaneTravel(float metres, float along)
    {
        if (!(metres > 0f) || !_hasLane)
        {
            return;
        }

        if (_lane.Area == DivuvoTutorialArea.BowLine)
        {
            Vector2 p = _lane.Start + _lane.Direction * along;
            if (TryGetShipBounds(out Vector2 min, out Vector2 max) && max.Y - min.Y > 0.01f)
            {
                _episode.NoteBowLineStroke(metres, (max.Y - p.Y) / (max.Y - min.Y));
            }

            return;
        }

        _episode.NoteAreaDrag(_lane.Area, metres);
        if (_lane.Area == DivuvoTutorialArea.WaterBesideHull)
        {
            BeginWaveWatch();
        }
    }

    /// <summary>A tool sample the library took while the lesson runs: the hammer on the bow line, the laser in the
    /// mainmast's rig and the wave tool beside the hull are credited from the samples themselves, so a stroke the
    /// lesson did not lead down its lane still counts where it lands (its metres; the lane's own stroke is credited by
    /// its travel). An update of the same gesture and tool measures from the sample before; a new gesture or tool
    /// starts again, and its end forgets the sample.</summary>
    public void ObserveToolSample(ToolId tool, ToolPhase phase, ulong gestureId, Vector2 world)
    {
        DivuvoTutorialArea area = tool switch
        {
            ToolId.Smash => DivuvoTutorialArea.BowLine,
            ToolId.BeamCutter => DivuvoTutorialArea.MainmastRig,
            ToolId.WaveDriver => DivuvoTutorialArea.WaterBesideHull,
            _ => DivuvoTutorialArea.None,
        };
        if (!IsRunning || area == DivuvoTutorialArea.None)
        {
            return;
        }

        if (phase is ToolPhase.End or ToolPhase.Cancel)
        {
            if (_hasSample && gestureId == _sampleGesture && tool == _sampleTool)
            {
                ResetSample();
            }

            return;
        }

        double now = _host.RealTime;
        bool continues = _hasSample && phase == ToolPhase.Update && gestureId == _sampleGesture && tool == _sampleTool;
        float metres = continues ? Vector2.Distance(world, _sampleWorld) : 0f;
        float held = continues ? (float)Math.Clamp(now - _sampleTime, 0.0, MaximumSampleSeconds) : 0f;
        _hasSample = true;
        _sampleGesture = gestureId;
        _sampleTool = tool;
        _sampleTime = now;
        _sampleWorld = world;
        if (!continues || !SampleInsideArea(area, world))
        {
            return;
        }

        _episode.NoteAreaHold(area, held);
        if (gestureId != _acceptedGesture)
        {
            _episode.NoteAreaDrag(area, metres);
            if (area == DivuvoTutorialArea.BowLine)
            {
                NoteBowLineSample(world, metres);
            }
        }

        if (area == DivuvoTutorialArea.WaterBesideHull)
        {
            BeginWaveWatch();
        }
    }

    private void ResetSample()
    {
        _hasSample = false;
        _sampleGesture = 0;
        _sampleTool = 0;
        _sampleTime = 0;
        _sampleWorld = Vector2.Zero;
    }

    private void NoteBowLineSample(Vector2 point, float metres)
    {
        if (TryGetShipBounds(out Vector2 min, out Vector2 max) && max.Y - min.Y > 0.01f)
        {
            _episode.NoteBowLineStroke(metres, (max.Y - point.Y) / (max.Y - min.Y));
        }
    }

    /// <summary>Whether a tool's point lands in a lesson's area: within 3 m of the step's lane for a line area (for the
    /// water also within 3 m of the surface along the lane), else within the area's part of the ship.</summary>
    internal bool SampleInsideArea(DivuvoTutorialArea kind, Vector2 p)
    {
        DivuvoTutorialShipArea area = DivuvoTutorialAreas.Resolve(kind);
        if (area.IsEmpty || !TryGetShipBounds(out Vector2 min, out Vector2 max))
        {
            return false;
        }

        if (_hasLane && _lane.IsValid && _lane.Area == kind)
        {
            if (_lane.DistanceWithMargin(p, 0f) <= SampleLaneMetres)
            {
                return true;
            }

            return kind == DivuvoTutorialArea.WaterBesideHull && MathF.Abs(p.Y - _host.SeaSurfaceAt(p.X)) <= SampleLaneMetres
                && p.X >= MathF.Min(_lane.Start.X, _lane.End.X) - SampleLaneMetres && p.X <= MathF.Max(_lane.Start.X, _lane.End.X) + SampleLaneMetres;
        }

        float w = max.X - min.X, h = max.Y - min.Y;
        if (!area.AnchoredToSeaSurface)
        {
            return area.Contains((p.X - min.X) / w, (max.Y - p.Y) / h);
        }

        float surface = _host.SeaSurfaceAt(p.X);
        return p.X >= min.X - area.OutboardMetres && p.X <= max.X + area.OutboardMetres
            && p.Y >= surface - h * area.DepthSpanFraction - 0.02f * h && p.Y <= surface + 0.02f * h;
    }

    private static string F2(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
