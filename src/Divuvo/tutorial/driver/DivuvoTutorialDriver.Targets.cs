using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.UI;
using Divuvo.Features;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tutorial;

// The lesson's targets on the ship as the player sees it: the ship's bounds, the masts and the step lane of the current
// beat, and which area a tool's point lands in (the touch on the lane is in DivuvoTutorialDriver.Stroke.cs, the bow and
// wave watch in DivuvoTutorialDriver.BowWatch.cs).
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
    private DivuvoTutorialLane _lane;
    private DivuvoTutorialBeat _mastsBeat;
    private float _foremastX = float.NaN, _mainmastX = float.NaN, _waterlineFrontX = float.NaN, _sailLaneStartX = float.NaN;
    private float _bowLineX = float.NaN;
    private int _foremastVertex = -1, _mainmastVertex = -1;
    private readonly DivuvoTutorialMastStand _mainmastStand = new();
    private float _bowLineLimitX = float.NaN;
    private bool[] _hullPoint = [];
    private float _laneProgress, _laneFingerTravel;
    private bool _strokeFollowsPointer;
    private bool _strokeReleased;
    private float _strikeCursor;
    private int _stemPoint = -1, _sternPoint = -1;
    private int _lanePoint = -1;
    private int _aftHigh = -1, _aftLow = -1;
    private float _bowCheckAge;
    private bool _bowSevered;
    private int _centroidCount, _centroidNext;
    private float _centroidAge;
    private bool _waveWatching;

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
        if (!_tools.TryGetCamera(out CameraView camera))
        {
            return;
        }

        bool pointer = _hand.TutorialPointerOnScreen || _acceptedGesture != 0;
        Vector2 move = Vector2.Zero;
        if (_recompose.HasTarget && (_recompose.Active || _recompose.Sticky))
        {
            _cameraFrame = _engine.FrameCount;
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
        if (_boundsFrame != _engine.FrameCount)
        {
            _boundsFrame = _engine.FrameCount;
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

    private bool TryGetTutorialAreaWorldRect(DivuvoTutorialArea kind, out Vector2 centre, out Vector2 halfExtent)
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
        float y = area.AnchoredToSeaSurface ? _seaSurfaceAt(x) - halfExtent.Y : max.Y - h * (area.MinDepthFraction + area.MaxDepthFraction) / 2f;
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
                && DivuvoTutorialLanes.TryResolve(area.Kind, min, max, _seaSurfaceAt, _foremastX, _mainmastX, float.NaN, k, out DivuvoTutorialLane rig))
            {
                _sailLaneStartX = FindSailLaneAirStartX(rig.Start, k);
            }
        }

        if (!DivuvoTutorialLanes.TryResolve(area.Kind, min, max, _seaSurfaceAt, _foremastX, _mainmastX, _waterlineFrontX, k, out DivuvoTutorialLane lane))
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
        float s = _seaSurfaceAt(centre);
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
        float x = _mainmastX, sea = _seaSurfaceAt(_mainmastX);
        int foot = NearestVertex(vertices, new Vector2(x, sea + MastFootAboveSeaMetres * k));
        int aft = NearestVertex(vertices, new Vector2(x - MastFrameAftMetres * k, _seaSurfaceAt(x - MastFrameAftMetres * k) + MastFootAboveSeaMetres * k));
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
        float s = _seaSurfaceAt(centre);
        bool boxed = float.IsFinite(MedianShipX(s + 47f * k, s + 54f * k, centre - 25f * k, centre + 5f * k));
        return MastTopDown(boxed, _mainmastVertex, SnapshotPoints(), _seaSurfaceAt, k);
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
            || !DivuvoTutorialLanes.TryResolve(DivuvoTutorialArea.BowLine, min, max, _seaSurfaceAt, _foremastX, _mainmastX, float.NaN, k, out DivuvoTutorialLane lane))
        {
            return float.NaN;
        }

        ShipRenderVertex[] v = s.ShipRenderVertices;
        MarkHullPoints(n);
        int stern = -1;
        for (int i = 0; i < n; i++)
        {
            if (_hullPoint[i] && float.IsFinite(v[i].X) && float.IsFinite(v[i].Y) && MathF.Abs(v[i].Y - _seaSurfaceAt(v[i].X)) <= 2.5f * k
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
            if (!cutOff && float.IsFinite(x) && float.IsFinite(y) && x <= max.X + 2f * k && MathF.Abs(y - _seaSurfaceAt(x)) <= 3f * k && !(x <= best))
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
        if (!lane.IsValid || !_tools.TryGetCamera(out CameraView camera) || camera.PixelWidth < 1)
        {
            return lane;
        }

        float sx = camera.PixelWidth - 0.06f * camera.PixelHeight;
        Vector3 w = camera.ScreenToWorldPoint(new Vector3(MathF.Max(sx, 1f), 0.5f * camera.PixelHeight, 0f));
        if (float.IsFinite(w.X) && w.X < lane.Start.X && w.X >= lane.End.X + 10f * k)
        {
            return lane with { Start = new Vector2(w.X, _seaSurfaceAt(w.X) - 0.3f) };
        }

        return lane;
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

            return kind == DivuvoTutorialArea.WaterBesideHull && MathF.Abs(p.Y - _seaSurfaceAt(p.X)) <= SampleLaneMetres
                && p.X >= MathF.Min(_lane.Start.X, _lane.End.X) - SampleLaneMetres && p.X <= MathF.Max(_lane.Start.X, _lane.End.X) + SampleLaneMetres;
        }

        float w = max.X - min.X, h = max.Y - min.Y;
        if (!area.AnchoredToSeaSurface)
        {
            return area.Contains((p.X - min.X) / w, (max.Y - p.Y) / h);
        }

        float surface = _seaSurfaceAt(p.X);
        return p.X >= min.X - area.OutboardMetres && p.X <= max.X + area.OutboardMetres
            && p.Y >= surface - h * area.DepthSpanFraction - 0.02f * h && p.Y <= surface + 0.02f * h;
    }

    private static string F2(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
