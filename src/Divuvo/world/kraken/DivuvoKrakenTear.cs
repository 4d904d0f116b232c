using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.World.Hints;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World.Kraken;

// The tug with the player's lift fields, the tear and the kept half. A player's field above the gripped ship that
// lifts it for half a second either drives off a kraken holding with fewer than four arms or makes it tear the hull
// between its arms and the field: a column of destroy discs up through the hull, one a frame, three passes side by
// side. Whenever the hull lies in two large pieces the kraken keeps the one more of its arms hold, lets the other go,
// takes the player's lifting fields away and drags its half off into the deep.
internal sealed class DivuvoKrakenTear
{
    private readonly DivuvoKraken _kraken;

    internal DivuvoKrakenTear(DivuvoKraken kraken) => _kraken = kraken;

    internal Bounds2 HalfDragged => _halfDragged;

    internal bool HalfDraggedKnown => _halfDraggedKnown;

    internal int HalfDraggedVertex => _halfDraggedVertex;

    internal Bounds2 HalfSaved => _halfSaved;

    internal bool HalfSavedKnown => _halfSavedKnown;

    internal int PreSplitOtherVertex => _preSplitOtherVertex;

    internal int PreSplitVertex => _preSplitVertex;

    internal int Tears => _tears;

    internal int TearStep => _tearStep;

    internal bool TugOn { get => _tugOn; set => _tugOn = value; }

    internal float TugSeconds => _tugSeconds;

    private int _halfDraggedVertex = -1;
    private int _halfSavedVertex = -1;
    private int _preSplitVertex = -1;
    private int _preSplitOtherVertex = -1;
    private int _tearStep = -1;
    private int _tearLeft = -1;
    private int _tearRight = -1;
    private double _halfLetGoAt = double.NaN;
    private double _tearPassAt = double.NaN;

    public const float PreSplitHoldSeconds = 1f;

    /// <summary>Tear discs the library took and those it refused, over the kraken's life.</summary>
    internal (int Landed, int Refused) TearBlows => (_tearBlows, _tearBlowsRefused);

    public static readonly DivuvoWorldHint EndingHalf = new("kraken_end_half", "bermuda");

    public const float TugTearSeconds = 0.5f, TugTearArms = 4f, TugReachMetres = 80f;
    public const float TearAnchorSpan = 12f, TearAnchorDrift = 40f, TearPassSeconds = 0.35f, TearPassShift = 0.7f;
    public const int TearPasses = 3;

    private bool _tugOn;
    private float _tugSeconds;
    private float _tearX, _tearY, _tearBottom, _tearTop;

    internal void RebaseTear(float offset) => _tearX += offset;
    private int _tearRow, _tearPass;
    private bool _halfDraggedKnown, _halfSavedKnown;
    private Bounds2 _halfDragged, _halfSaved;
    private int _tears, _tearBlows, _tearBlowsRefused;

    /// <summary>Bounds of a set of points in the plane.</summary>
    internal readonly record struct Bounds2(Vector2 Min, Vector2 Max)
    {
        public Vector2 Centre => 0.5f * (Min + Max);

        public Vector2 Size => Max - Min;
    }

    /// <summary>The tear discs' radius for a ship of this length: 0.018 of it, held to 2.5..4 m.</summary>
    public static float TearRadius(float shipLength) => Math.Clamp(0.018f * shipLength, 2.5f, 4f);

    /// <summary>Height of blow <paramref name="row"/> above the keel for discs of radius <paramref name="r"/>: the
    /// rows stand 1.2 r apart from half a radius over the keel.</summary>
    public static float TearRowHeight(float r, int row) => r * (1.2f * row + 0.5f);

    /// <summary>Which of two pieces the kraken keeps: the one more of its arms hold; a tie goes to the piece on the
    /// abyss side (then to the first). Returns true when it keeps the second.</summary>
    public static bool KeepsSecond(int armsOnFirst, int armsOnSecond, bool secondAbyssward) =>
        armsOnFirst < armsOnSecond + (armsOnFirst == armsOnSecond && secondAbyssward ? 1 : 0);

    /// <summary>A player's lift field lifts the ship: not the kraken's own, the megalodon's nor the saucer's beam,
    /// reaching within 80 m of the ship sideways, its lower end above the ship's centre.</summary>
    internal bool FieldPullsShipUp(in LiftFieldRenderSpec f)
    {
        if (_kraken.Pull.FieldIsOurs(f) || (_kraken.SeaBeasts.DarazodozFieldIsOurs is { } meg && meg(f)) || _kraken.Neighbours.BeamOwnsField(f))
        {
            return false;
        }

        return MathF.Max(f.StartX, f.EndX) >= _kraken.Scene.ShipMinX - TugReachMetres && MathF.Min(f.StartX, f.EndX) <= _kraken.Scene.ShipMaxX + TugReachMetres
            && MathF.Min(f.StartY, f.EndY) > _kraken.Scene.ShipCentre.Y;
    }

    private bool PlayerPullsUp(IDivuvoSnapshotView? snapshot)
    {
        if (snapshot is null)
        {
            return false;
        }

        LiftFieldRenderSpec[] list = snapshot.LiftFieldRenderSpecs;
        int n = (int)Math.Min(snapshot.LiftFieldRenderCount, (uint)list.Length);
        for (int i = 0; i < n; i++)
        {
            if (FieldPullsShipUp(list[i]))
            {
                return true;
            }
        }

        return false;
    }

    internal void StepTug(float dt, IDivuvoSnapshotView? snapshot)
    {
        _tugOn = PlayerPullsUp(snapshot);
        if (_tearStep >= 0)
        {
            StepTear(snapshot);
            return;
        }

        if (!_tugOn)
        {
            _tugSeconds = MathF.Max(0f, _tugSeconds - dt);
            return;
        }

        _tugSeconds += dt;
        if (_tugSeconds < TugTearSeconds)
        {
            return;
        }

        int holding = _kraken.HoldingArms();
        if (holding < TugTearArms)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN tug won by the player holding={0}/{1} tug_s={2:0.0}",
                holding, _kraken.ArmCount, _tugSeconds));
            _kraken.StartRetreat(true, "repelled", DivuvoKrakenHints.EndingRepelled);
            return;
        }

        BeginTear(_kraken.Scene.ShipCentre.X, snapshot);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN tear x={0:0.0} tug_s={1:0.0} holding={2}", _tearX, _tugSeconds, holding));
    }

    private void BeginTear(float x, IDivuvoSnapshotView? snapshot)
    {
        _tears++;
        _tearRow = _tearPass = _tearStep = 0;
        _tearPassAt = double.NaN;
        _tearX = x;
        float y = 0.5f * (_kraken.Scene.KeelY + _kraken.Scene.ShipMaxY);
        ReadOnlySpan<ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        DivuvoKrakenHull hull = _kraken.KrakenHost.Hull(points.Length);
        _tearLeft = NearestHullVertex(points, hull, new Vector2(x - TearAnchorSpan, y));
        _tearRight = NearestHullVertex(points, hull, new Vector2(x + TearAnchorSpan, y));
        _tearY = y;
        if (TearAnchor(points, out Vector2 anchor))
        {
            _tearX = anchor.X;
            _tearY = anchor.Y;
        }

        _tearBottom = _kraken.Scene.KeelY - _tearY;
        _tearTop = _kraken.Scene.ShipMaxY - _tearY;
    }

    /// <summary>Over every second shown point, the counted hull point nearest <paramref name="at"/> (every second
    /// point when the analysis is stale); -1 when there is none.</summary>
    private static int NearestHullVertex(ReadOnlySpan<ShipRenderVertex> points, in DivuvoKrakenHull hull, Vector2 at)
    {
        bool stale = !hull.Valid || hull.PointCount != points.Length;
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < points.Length; i += 2)
        {
            float x = points[i].X, y = points[i].Y;
            if (!(MathF.Abs(x) < 1e6f) || !(MathF.Abs(y) < 1e6f) || (!stale && !hull.IsHull(i)))
            {
                continue;
            }

            float d = Vector2.DistanceSquared(new Vector2(x, y), at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>The midpoint of the tear's two hull points while both stand and lie within 40 m of each other: the
    /// tear point rides on the hull until the sides have parted.</summary>
    private bool TearAnchor(ReadOnlySpan<ShipRenderVertex> points, out Vector2 anchor)
    {
        anchor = default;
        if (_tearLeft < 0 || _tearRight < 0 || _tearLeft == _tearRight || _tearLeft >= points.Length || _tearRight >= points.Length)
        {
            return false;
        }

        var a = new Vector2(points[_tearLeft].X, points[_tearLeft].Y);
        var b = new Vector2(points[_tearRight].X, points[_tearRight].Y);
        if (!(MathF.Abs(a.X) < 1e6f) || !(MathF.Abs(b.X) < 1e6f) || Vector2.Distance(a, b) > TearAnchorDrift)
        {
            return false;
        }

        anchor = 0.5f * (a + b);
        return true;
    }

    /// <summary>One blow a frame up the column; after the third pass the tear is over. A tear that split nothing
    /// ends there, so the kraken pulls again and a further tug may tear anew.</summary>
    private void StepTear(IDivuvoSnapshotView? snapshot)
    {
        if (_kraken.KrakenHost.DestroyStaged)
        {
            return;
        }

        ReadOnlySpan<ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        if (TearAnchor(points, out Vector2 anchor))
        {
            _tearX = anchor.X;
            _tearY = anchor.Y;
        }

        float r = TearRadius(_kraken.Scene.ShipLength);
        float y = _tearY + _tearBottom + TearRowHeight(r, _tearRow);
        if (y > _tearY + _tearTop + r)
        {
            if (_tearPass >= TearPasses - 1)
            {
                Log.Info("DIVUVO_KRAKEN tear over without a split blows=" + _tearStep);
                EndTear();
                return;
            }

            if (double.IsNaN(_tearPassAt))
            {
                _tearPassAt = _kraken.Clock;
            }
            else if (_kraken.Clock - _tearPassAt >= TearPassSeconds)
            {
                _tearRow = 0;
                _tearPassAt = double.NaN;
                _tearPass++;
            }

            return;
        }

        _tearRow++;
        float shift = _tearPass switch { 1 => TearPassShift * r, 2 => -TearPassShift * r, _ => 0f };
        bool queued = _kraken.Neighbours.Dent(new Vector2(_tearX + shift, y), r);

        // A disc the library refuses is no blow; the column goes on above it.
        _tearBlows += queued ? 1 : 0;
        _tearBlowsRefused += queued ? 0 : 1;
        if (_tearStep < 4 || _tearStep % 10 == 0)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN tear blow={0} at={1:0.0},{2:0.0} r={3:0.0} queued={4} staged={5} actor={6}",
                _tearStep, _tearX, y, r, queued ? 1 : 0, _kraken.KrakenHost.DestroyStaged ? 1 : 0, _kraken.Status.RuntimeTransport() ? 1 : 0));
        }

        _tearStep++;
    }

    internal void EndTear()
    {
        _tearStep = -1;
        _tearLeft = _tearRight = -1;
        _tearPassAt = double.NaN;
        _tugSeconds = 0f;
    }

    /// <summary>A hull already in two large pieces when the arms are planned: the kraken takes the piece towards the
    /// abyss and leaves the other; its arms hold only the piece it takes.</summary>
    internal void PlanPreSplit(IDivuvoSnapshotView? snapshot)
    {
        _preSplitVertex = _preSplitOtherVertex = -1;
        ReadOnlySpan<ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        DivuvoKrakenHull hull = _kraken.KrakenHost.Hull(points.Length);
        if (!hull.LargePieces(out int a, out int b))
        {
            return;
        }

        bool aAbyssward = PieceBounds(points, hull, a, out Bounds2 boundsA) && PieceBounds(points, hull, b, out Bounds2 boundsB)
            && _kraken.Scene.AbyssSide * (boundsA.Centre.X - boundsB.Centre.X) > 0f;
        int take = aAbyssward ? a : b, leave = aAbyssward ? b : a;
        _preSplitVertex = PieceCore(points, hull, take);
        _preSplitOtherVertex = PieceCore(points, hull, leave);
        if (_preSplitVertex < 0 || _preSplitOtherVertex < 0)
        {
            _preSplitVertex = _preSplitOtherVertex = -1;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN pre_split take={0} leave={1} core={2}", take, leave, _preSplitVertex));
    }

    /// <summary>With a hull that was broken before the kraken came, the split counts after a second of grip: it drags
    /// the piece it chose. True when the pre-split decided this frame (or is still waiting).</summary>
    internal bool StepPreSplit(IDivuvoSnapshotView? snapshot)
    {
        if (_preSplitVertex < 0)
        {
            return false;
        }

        if (_kraken.FightSeconds < PreSplitHoldSeconds)
        {
            return true;
        }

        ReadOnlySpan<ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        DivuvoKrakenHull hull = _kraken.KrakenHost.Hull(points.Length);
        int take = hull.PieceOf(_preSplitVertex), leave = hull.PieceOf(_preSplitOtherVertex);
        if (take >= 0 && leave >= 0 && take != leave)
        {
            StartHalf(take, leave, snapshot);
            return true;
        }

        _preSplitVertex = _preSplitOtherVertex = -1;
        return false;
    }

    /// <summary>The hull lies in two large pieces: the one the kraken drags and the one it leaves.</summary>
    internal bool HullSplit(IDivuvoSnapshotView? snapshot, out int dragged, out int saved)
    {
        dragged = saved = -1;
        ReadOnlySpan<ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        DivuvoKrakenHull hull = _kraken.KrakenHost.Hull(points.Length);
        if (!hull.LargePieces(out int a, out int b))
        {
            return false;
        }

        int onA = 0, onB = 0;
        for (int i = 0; i < _kraken.ArmCount; i++)
        {
            int piece = hull.PieceOf(_kraken.Arms[i].Vertex);
            onA += piece == a ? 1 : 0;
            onB += piece == b ? 1 : 0;
        }

        bool bAbyssward = PieceBounds(points, hull, b, out Bounds2 boundsB) && PieceBounds(points, hull, a, out Bounds2 boundsA)
            && _kraken.Scene.AbyssSide * (boundsB.Centre.X - boundsA.Centre.X) > 0f;
        bool second = KeepsSecond(onA, onB, bAbyssward);
        dragged = second ? b : a;
        saved = second ? a : b;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN split pieces={0} dragged={1} ({2} arms) saved={3} ({4} arms)",
            hull.Pieces, dragged, Math.Max(onA, onB), saved, Math.Min(onA, onB)));
        return true;
    }

    /// <summary>Bounds of the shown points of a piece.</summary>
    internal static bool PieceBounds(ReadOnlySpan<ShipRenderVertex> points, in DivuvoKrakenHull hull, int piece, out Bounds2 bounds)
    {
        bounds = default;
        if (piece < 0 || !hull.Valid)
        {
            return false;
        }

        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        int n = Math.Min(points.Length, hull.PointCount);
        for (int i = 0; i < n; i++)
        {
            float x = points[i].X, y = points[i].Y;
            if (!(MathF.Abs(x) < 1e6f) || !(MathF.Abs(y) < 1e6f) || hull.PieceOf(i) != piece)
            {
                continue;
            }

            min = Vector2.Min(min, new Vector2(x, y));
            max = Vector2.Max(max, new Vector2(x, y));
        }

        if (!(min.X <= max.X))
        {
            return false;
        }

        bounds = new Bounds2(min, max);
        return true;
    }

    /// <summary>The piece's hull point nearest its bounds' centre; -1 when it has none.</summary>
    private static int PieceCore(ReadOnlySpan<ShipRenderVertex> points, in DivuvoKrakenHull hull, int piece)
    {
        if (!PieceBounds(points, hull, piece, out Bounds2 bounds))
        {
            return -1;
        }

        int best = -1;
        float bestDistance = float.PositiveInfinity;
        int n = Math.Min(points.Length, hull.PointCount);
        for (int i = 0; i < n; i++)
        {
            if (!hull.IsHull(i) || hull.PieceOf(i) != piece)
            {
                continue;
            }

            float d = Vector2.DistanceSquared(new Vector2(points[i].X, points[i].Y), bounds.Centre);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>The hull split: the visit is over for the ship's other half; the kraken keeps its half and drags it.</summary>
    internal void StartHalf(int draggedPiece, int savedPiece, IDivuvoSnapshotView? snapshot)
    {
        _kraken.FightOn = false;
        _kraken.LastEnding = "halved";
        ReadOnlySpan<ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        DivuvoKrakenHull hull = _kraken.KrakenHost.Hull(points.Length);
        _halfDraggedVertex = PieceCore(points, hull, draggedPiece);
        _halfSavedVertex = PieceCore(points, hull, savedPiece);
        _halfLetGoAt = double.NaN;
        _preSplitVertex = _preSplitOtherVertex = -1;
        EndTear();
        _tugOn = false;
        UpdateHalfPieces(snapshot);
        for (int i = 0; i < _kraken.ArmCount; i++)
        {
            ref DivuvoKrakenArm arm = ref _kraken.Arms[i];
            if (arm.Active && arm.Phase == DivuvoKrakenArmPhase.Grip && hull.PieceOf(arm.Vertex) != draggedPiece)
            {
                _kraken.SetArmPhase(i, DivuvoKrakenArmPhase.Release);
            }

            arm.LetGoUntil = 0;
        }

        _kraken.Pull.ReleaseField();
        RemoveTugFields(snapshot);
        if (_halfDraggedKnown)
        {
            _kraken.Drag.StartDrag(points, hull, savedPiece);
        }

        _kraken.CutAt = _kraken.Clock;
        _kraken.Looks.Sounds?.PlayHalfTear();
        _kraken.Enter(KrakenMode.Half);
        _kraken.Analytics("halved");
        _kraken.Hints.Ending(EndingHalf);
        _sunkCause = "kraken_half";
        _kraken.Neighbours.CountShipSank();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN half dragged={0} ({1:0.0},{2:0.0} {3:0}x{4:0} m) saved={5} ({6:0.0},{7:0.0}) drag={8}",
            draggedPiece, _halfDragged.Centre.X, _halfDragged.Centre.Y, _halfDragged.Size.X, _halfDragged.Size.Y, savedPiece,
            _halfSaved.Centre.X, _halfSaved.Centre.Y, _kraken.Drag.DragStageNow));
    }

    private string? _sunkCause;

    /// <summary>Why the ship counts as sunk by the kraken ("kraken", "kraken_half"), null while it does not.</summary>
    public string? SunkCause { get => _sunkCause; internal set => _sunkCause = value; }

    /// <summary>The two halves by their core points, which keep naming them while the structure's piece ids change.</summary>
    private void UpdateHalfPieces(IDivuvoSnapshotView? snapshot)
    {
        ReadOnlySpan<ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        DivuvoKrakenHull hull = _kraken.KrakenHost.Hull(points.Length);
        int dragged = hull.PieceOf(_halfDraggedVertex), saved = hull.PieceOf(_halfSavedVertex);
        _halfDraggedKnown = dragged >= 0 && PieceBounds(points, hull, dragged, out _halfDragged);
        _halfSavedKnown = saved >= 0 && saved != dragged && PieceBounds(points, hull, saved, out _halfSaved);
    }

    internal void StepHalf(IDivuvoSnapshotView? snapshot)
    {
        UpdateHalfPieces(snapshot);
        double t = _kraken.Seconds;
        if (t < 3.0 || (t < 9.0 && _kraken.Drag.Dragging))
        {
            return;
        }

        if (double.IsNaN(_halfLetGoAt))
        {
            _halfLetGoAt = _kraken.Clock;
            for (int i = 0; i < _kraken.ArmCount; i++)
            {
                if (_kraken.Arms[i].Active && _kraken.Arms[i].Phase is not (DivuvoKrakenArmPhase.Hidden or DivuvoKrakenArmPhase.Release))
                {
                    _kraken.SetArmPhase(i, DivuvoKrakenArmPhase.Release);
                }
            }
        }
        else if (_kraken.Clock - _halfLetGoAt >= 1.5)
        {
            _halfLetGoAt = double.NaN;
            _kraken.ReleasedAt = _kraken.Clock;
            _kraken.HoldAfloatUntil = _kraken.Clock + 15.0;
            _kraken.GoHome();
        }
    }

    /// <summary>Takes away the player's fields that lift the ship, with a tap on each one's start.</summary>
    private int RemoveTugFields(IDivuvoSnapshotView? snapshot)
    {
        if (snapshot is null || !_kraken.Status.MayTouchWorld())
        {
            return 0;
        }

        LiftFieldRenderSpec[] list = snapshot.LiftFieldRenderSpecs;
        int n = (int)Math.Min(snapshot.LiftFieldRenderCount, (uint)list.Length), removed = 0;
        for (int i = 0; i < n; i++)
        {
            if (!FieldPullsShipUp(list[i]))
            {
                continue;
            }

            ulong gesture = _kraken.Neighbours.NextGesture();
            if (gesture == 0)
            {
                break;
            }

            var start = new Vector2(list[i].StartX, list[i].StartY);
            if (DivuvoLiftFieldTap(gesture, start))
            {
                removed++;
            }

            _kraken.Pullers.QaFieldTakenAt(start);
        }

        if (removed > 0)
        {
            Log.Info("DIVUVO_KRAKEN tug fields removed n=" + removed);
        }

        return removed;
    }

    private bool DivuvoLiftFieldTap(ulong gesture, Vector2 at) =>
        Tools.LiftField.DivuvoLiftFieldGesture.Lay(_kraken.Road.Submit, gesture, at, at, _kraken.Road.TargetShipId);

    /// <summary>A new session has no tear and no broken hull of its own yet.</summary>
    internal void ForgetTearSession()
    {
        _tearStep = _tearLeft = _tearRight = -1;
        _preSplitVertex = _preSplitOtherVertex = _halfDraggedVertex = _halfSavedVertex = -1;
        _halfLetGoAt = double.NaN;
    }

    /// <summary>The point the half-drag saved and the tear's two edge points (-1 none yet), and when the half let go and
    /// the tear passed (NaN before).</summary>
    internal (int HalfSavedVertex, int TearLeft, int TearRight, double HalfLetGoAt, double TearPassAt) TearMarks =>
        (_halfSavedVertex, _tearLeft, _tearRight, _halfLetGoAt, _tearPassAt);
}
