using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Tools;
using Divuvo.Tools.LiftField;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Tools;

/// <summary>
/// What the plane's tools share: the flying plane measured from its main piece, the tools' one lift field (a long
/// level beam of the library's lift field placed near the plane, moved up or down in bounded steps, taken down), the
/// kick (a push added to the plane's velocity through a fling of the world's drag, checked once and given again once
/// when the body did not take it), the height lever's detents and the cabin's cheer. Every act on the body is a
/// simulation command; nothing here moves a picture.
/// </summary>
internal sealed class DivuvoPlaneToolsFrame : IDivuvoPlaneToolsBody
{
    private readonly IDivuvoToolWorld _world;
    private readonly DivuvoPlaneMode _mode;
    private readonly DivuvoPlaneFlight _flight;
    private readonly Func<Crew.DivuvoCrewDollWorld?> _cabin;

    private readonly DivuvoPlaneToolsField _field;
    private readonly DivuvoPlaneToolsKick _kick;
    private readonly DivuvoPlaneToolsEngine _engine;
    private int _cameraRound = int.MinValue;

    public DivuvoPlaneToolsFrame(IDivuvoToolWorld world, DivuvoPlaneMode mode, DivuvoPlaneFlight flight, Func<Crew.DivuvoCrewDollWorld?> cabin)
    {
        _world = world;
        _mode = mode;
        _flight = flight;
        _cabin = cabin;
        _field = new DivuvoPlaneToolsField(() => _world.NextGesture(), c => _world.Submit(c), () => _world.TargetShipId);
        _kick = new DivuvoPlaneToolsKick(() => _world.NextGesture(), c => _world.Submit(c), () => _world.TargetShipId, d => _mode.Law.CarryExpected(d.X, d.Y),
            flight, () => _world.Snapshot?.BuildInfo ?? default);
        _engine = new DivuvoPlaneToolsEngine(drive => Setting(SettingId.EngineDrive, drive), () => _mode.Law);
    }

    public bool Game => _flight.Game;

    /// <summary>The plane camera's answer to the tools; plane mode's framing reads it.</summary>
    public Camera.DivuvoPlaneToolsCamera Camera { get; } = new();

    /// <summary>The passengers' zoom the tools' moments ask for; null declines every moment.</summary>
    public Func<PeopleZoomMoment, float, bool>? PeopleZoom { get; set; }

    public bool PeopleZoomNow(PeopleZoomMoment moment, float after) => PeopleZoom?.Invoke(moment, after) ?? false;

    public bool Ready => _flight.Game && _mode.Flying && !_mode.Impacted && _world.Ready && _world.Snapshot is not null;

    public bool Impacted => _mode.Impacted;

    public Vector2 Centre => new(_mode.Law.Cx, _mode.Law.Cy);

    public Vector2 Velocity => _mode.Velocity;

    public bool EnginesRun => _flight.EnginesOn && !_flight.EngineDead;

    public PlaneFlightLaw Law => _mode.Law;

    public float PilotHeight => _mode.PilotHeight;

    public bool FieldLive => _field.Live;

    public bool FieldDropPending => _field.DropPending;

    public (int Placed, int Moves, int Dropped, int Refused) FieldCounts => _field.Counts;

    /// <summary>The tools' lift field.</summary>
    internal DivuvoPlaneToolsField Field => _field;

    /// <summary>The field's height (its start's y); NaN while none stands.</summary>
    public float FieldHeight => _field.Height;

    public (int Kicks, int Retries) KickCounts => (_kick.Counts.Kicks, _kick.Counts.Retries);

    /// <summary>The kick: its drag, its check and retry.</summary>
    internal DivuvoPlaneToolsKick KickMachine => _kick;

    public bool KickOpen => _kick.Open;

    public int KickNumber => _kick.Counts.Kicks;

    public float MainShare => _mode.Pieces.MainShare;

    public bool KickShown(int number) => _world.Snapshot is not null && _kick.Shown(number, _world.PresentedTicks.Current);

    public (ulong Presented, ulong Newest) Ticks => _world.Snapshot is null ? (0, 0) : (_world.PresentedTicks.Current, _world.CompletedTick);

    /// <summary>The tools' hold on the engines.</summary>
    internal DivuvoPlaneToolsEngine Engine => _engine;

    public void EngineBoostFor(float boost, float seconds) => _engine.BoostFor(boost, seconds);

    public void EngineReverseFor(float seconds) => _engine.ReverseFor(seconds);

    public void EngineRestore() => _engine.Restore();

    public (float Boost, float For) EngineBoost => (_engine.Boost, _engine.Left.Boost);

    public void LeverTo(int detent) => _mode.LeverStep(Math.Clamp(detent, 0, DivuvoPlaneMode.LeverHeights.Length - 1) - _mode.Lever);

    public void Cheer(float fromX, float seconds) => _cabin()?.CabinCheer(fromX, seconds);

    public void Jolt(float seconds) => _cabin()?.CabinJoltFor(seconds);

    public void Brace(float seconds) => _cabin()?.CabinBraceFor(seconds);

    public void Unavailable() => Divuvo.Audio.DivuvoUiFeedbackOutput.EmitUnavailable();

    public string PlaneId => _mode.PlaneId ?? string.Empty;

    public int PointCount => Points.Length;

    public float Storm => _world.Snapshot is { } s ? PlaneFlightLaw.Readings.StormOf(s.StormRenderState.IsActive != 0, s.StormRenderState.WindSpeed) : 0f;

    public void SpeedAsk(float speed) => _mode.ToolSpeedAsk = speed;

    public void Solid(bool solid) => _mode.ToolSolid = solid;

    public void UnderSeaScatter(bool scatter)
    {
        if (_cabin() is { } cabin)
        {
            cabin.UnderSeaScatter = scatter;
        }
    }

    public float SeaAt(float x) => _world.SeaY(x, out float y) ? y : 0f;

    public bool Setting(SettingId id, double value)
    {
        _flight.QueueSetting(new DivuvoPlaneSetting(id, value));
        return true;
    }

    public bool Dent(Vector2 at, float radius) => _world.Dent(at, radius);

    private readonly DivuvoPlaneToolsRide _ride = new();
    private double _rideClock;

    /// <summary>The body's ride strength while a tool carries it.</summary>
    internal DivuvoPlaneToolsRide Ride => _ride;

    public void Strength(bool strong, float hold) =>
        _ride.Ask(strong, hold, _rideClock, _mode.Impacted,
            s => _flight.QueueSetting(new DivuvoPlaneSetting(SettingId.BondStrength, s * DivuvoPlaneMode.BondScale)));

    public int Round => _mode.Round;

    public bool StrapAt(DivuvoPlaneToolsStrap strap, float along, out int vertex) =>
        StrapPoint(Points, _mode.Pieces, strap, along, out vertex);

    /// <summary>The strap point among the drawn points of the main piece; see <see cref="IDivuvoPlaneToolsBody.StrapAt"/>.</summary>
    internal static bool StrapPoint(ReadOnlySpan<ShipRenderVertex> points, PlanePieces pieces, DivuvoPlaneToolsStrap strap, float along, out int vertex)
    {
        vertex = -1;
        if (!Span(pieces, points, out float minX, out float maxX))
        {
            return false;
        }

        float meanY = 0f;
        int n = 0;
        for (int i = 0; i < points.Length; i++)
        {
            if (Masked(pieces, i, points))
            {
                meanY += points[i].Y;
                n++;
            }
        }

        meanY /= Math.Max(n, 1);
        float station = minX + (Math.Clamp(along, 0f, 1f) * (maxX - minX));
        float best = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            if (!Masked(pieces, i, points))
            {
                continue;
            }

            float x = points[i].X, y = points[i].Y;
            (bool candidate, float key) = strap switch
            {
                DivuvoPlaneToolsStrap.Belly => (MathF.Abs(x - station) <= 1.5f, y),
                DivuvoPlaneToolsStrap.Roof => (MathF.Abs(x - station) <= 1.5f, -y),
                DivuvoPlaneToolsStrap.Tail => (MathF.Abs(y - meanY) <= 1.6f, x),
                _ => (MathF.Abs(y - meanY) <= 1.6f, -x),
            };
            if (candidate && key < best)
            {
                best = key;
                vertex = i;
            }
        }

        return vertex >= 0;
    }

    private ReadOnlySpan<ShipRenderVertex> Points => _world.Snapshot is { } s ? s.ShipPoints(0) : [];

    private bool Masked(int i, ReadOnlySpan<ShipRenderVertex> points) => Masked(_mode.Pieces, i, points);

    private static bool Masked(PlanePieces pieces, int i, ReadOnlySpan<ShipRenderVertex> points) =>
        pieces.InMain(i) && float.IsFinite(points[i].X) && float.IsFinite(points[i].Y);

    public bool Airframe(out float top, out Vector2 centre, out float lowest)
    {
        top = lowest = 0f;
        centre = Vector2.Zero;
        ReadOnlySpan<ShipRenderVertex> points = Points;
        if (points.Length <= 15)
        {
            return false;
        }

        int n = 0;
        float hi = float.MinValue, lo = float.MaxValue;
        Vector2 sum = Vector2.Zero;
        for (int i = 0; i < points.Length; i++)
        {
            if (!Masked(i, points))
            {
                continue;
            }

            hi = MathF.Max(hi, points[i].Y);
            lo = MathF.Min(lo, points[i].Y);
            sum += new Vector2(points[i].X, points[i].Y);
            n++;
        }

        if (n == 0)
        {
            return false;
        }

        top = hi;
        lowest = lo;
        centre = sum / n;
        return true;
    }

    private bool Span(ReadOnlySpan<ShipRenderVertex> points, out float minX, out float maxX) =>
        Span(_mode.Pieces, points, out minX, out maxX);

    private static bool Span(PlanePieces pieces, ReadOnlySpan<ShipRenderVertex> points, out float minX, out float maxX)
    {
        minX = float.MaxValue;
        maxX = float.MinValue;
        for (int i = 0; i < points.Length; i++)
        {
            if (Masked(pieces, i, points))
            {
                minX = MathF.Min(minX, points[i].X);
                maxX = MathF.Max(maxX, points[i].X);
            }
        }

        return points.Length > 15 && maxX - minX >= 10f;
    }

    public bool RoofAt(float along, out int vertex)
    {
        vertex = -1;
        ReadOnlySpan<ShipRenderVertex> points = Points;
        if (!Span(points, out float minX, out float maxX))
        {
            return false;
        }

        // The roof as the player sees it: the drawn points' span and the highest drawn point at the station.
        ReadOnlySpan<Vector3> drawn = _world.DrawnHull;
        float lag = Lag;
        float least = float.MaxValue, most = float.MinValue;
        for (int i = 0; i < points.Length; i++)
        {
            if (ShownPoint(points, drawn, _mode.Pieces, i, lag, out Vector2 p))
            {
                least = MathF.Min(least, p.X);
                most = MathF.Max(most, p.X);
            }
        }

        if (!(most - least >= 10f))
        {
            return false;
        }

        float x = least + (Math.Clamp(along, 0f, 1f) * (most - least));
        float best = float.MinValue;
        for (int i = 0; i < points.Length; i++)
        {
            if (ShownPoint(points, drawn, _mode.Pieces, i, lag, out Vector2 p) && MathF.Abs(p.X - x) <= 1.5f && p.Y > best)
            {
                best = p.Y;
                vertex = i;
            }
        }

        return vertex >= 0;
    }

    public bool PictureAt(int vertex, out Vector2 uv)
    {
        ReadOnlySpan<ShipRenderVertex> points = Points;
        uv = Vector2.Zero;
        if ((uint)vertex >= (uint)points.Length || !_mode.Pieces.InMain(vertex) || !float.IsFinite(points[vertex].U) || !float.IsFinite(points[vertex].V))
        {
            return false;
        }

        uv = new Vector2(points[vertex].U, points[vertex].V);
        return true;
    }

    public bool DrawnPoint(int vertex, out Vector2 at) => ShownPoint(Points, _world.DrawnHull, _mode.Pieces, vertex, Lag, out at);

    public bool WorldPoint(int vertex, out Vector2 at) => ShownPoint(Points, default, _mode.Pieces, vertex, Lag, out at);

    public float DrawnPitch => _mode.DrawnPitch(_world.DrawnHull);

    public bool DrawnEnds(out Vector2 tail, out Vector2 nose) => _mode.DrawnEnds(_world.DrawnHull, out tail, out nose);

    public bool NearestDrawn(Vector2 at, float reach, out Vector2 point, out float along) =>
        NearestShown(Points, _world.DrawnHull, _mode.Pieces, at, reach, Lag, out point, out along);

    public bool NearestVertex(Vector2 at, float reach, out int vertex) =>
        NearestShown(Points, _world.DrawnHull, _mode.Pieces, at, reach, Lag, out _, out _, out vertex);

    /// <summary>How far the picture may trail the world and still be the plane's: the world runs a few ticks ahead,
    /// so at speed the drawn airliner is well behind the newest tick.</summary>
    private float Lag => MathF.Max(25f, 0.35f * _mode.Velocity.Length());

    /// <summary>Where the player sees a vertex of the main piece: its drawn point while the picture holds it within
    /// <paramref name="lag"/> of the world's newest, else the newest (nothing drawn yet, or the picture left behind
    /// by a jump); false for a vertex torn off or gone.</summary>
    internal static bool ShownPoint(ReadOnlySpan<ShipRenderVertex> points, ReadOnlySpan<Vector3> drawn, PlanePieces pieces, int vertex, float lag,
        out Vector2 at)
    {
        at = Vector2.Zero;
        if ((uint)vertex >= (uint)points.Length || !pieces.InMain(vertex) || !float.IsFinite(points[vertex].X) || !float.IsFinite(points[vertex].Y))
        {
            return false;
        }

        at = new Vector2(points[vertex].X, points[vertex].Y);
        if ((uint)vertex < (uint)drawn.Length && float.IsFinite(drawn[vertex].X) && float.IsFinite(drawn[vertex].Y))
        {
            var d = new Vector2(drawn[vertex].X, drawn[vertex].Y);
            if (Vector2.DistanceSquared(d, at) <= lag * lag)
            {
                at = d;
            }
        }

        return true;
    }

    /// <summary>The main piece's point the player sees nearest to <paramref name="at"/> within reach, with its share
    /// of the plane's length as drawn (0 at its least x); false on a plane of 15 points or fewer or nothing in reach.</summary>
    internal static bool NearestShown(ReadOnlySpan<ShipRenderVertex> points, ReadOnlySpan<Vector3> drawn, PlanePieces pieces, Vector2 at, float reach,
        float lag, out Vector2 point, out float along) => NearestShown(points, drawn, pieces, at, reach, lag, out point, out along, out _);

    internal static bool NearestShown(ReadOnlySpan<ShipRenderVertex> points, ReadOnlySpan<Vector3> drawn, PlanePieces pieces, Vector2 at, float reach,
        float lag, out Vector2 point, out float along, out int vertex)
    {
        vertex = -1;
        point = Vector2.Zero;
        along = 0f;
        float minX = float.MaxValue, maxX = float.MinValue;
        float best = reach * reach;
        bool found = false;
        for (int i = 0; i < points.Length; i++)
        {
            if (!ShownPoint(points, drawn, pieces, i, lag, out Vector2 p))
            {
                continue;
            }

            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            float d = Vector2.DistanceSquared(p, at);
            // Strictly nearer: of two points as near, the earlier stays.
            if (d < best)
            {
                best = d;
                point = p;
                vertex = i;
                found = true;
            }
        }

        if (points.Length <= 15 || !found)
        {
            point = Vector2.Zero;
            vertex = -1;
            return false;
        }

        along = maxX > minX ? (point.X - minX) / (maxX - minX) : 0f;
        return true;
    }

    /// <summary>Once a frame, before the tools: closes an open kick a tick after it began, takes a replaced field
    /// down, judges the last kick once its check time has run, and runs down the tools' hold on the engines.</summary>
    public void Step(float dt)
    {
        if (_cameraRound != _mode.Round)
        {
            _cameraRound = _mode.Round;
            Camera.RoundReset();
            _engine.Restore();
            _ride.Reset();
        }

        _rideClock += Math.Max(0f, float.IsFinite(dt) ? dt : 0f);

        Camera.StepPlaneToolsCamera(dt, _flight.Game, _mode.Impacted);
        _engine.Step(dt, _flight.Game && !_mode.Impacted);
        if (_world.Snapshot is not { } snapshot)
        {
            return;
        }

        ulong tick = snapshot.SnapshotInfo.Stamp.CompletedTick;
        _field.Step(tick);
        if (_kick.Step(dt, tick, _mode.Velocity, out Vector2 again, _mode.Flying && !_mode.Impacted))
        {
            Kick(again, true);
        }
    }

    /// <summary>A new session, told by plane mode before the tools' first step of it: it has no field or kick of ours in it.</summary>
    public void BeginSession()
    {
        _kick.Reset();
        _field.BeginSession();
    }

    public bool FieldTo(float y, float planeX) =>
        _world.Snapshot is { } snapshot && _field.To(y, planeX, _world.RealTime, snapshot.SnapshotInfo.Stamp.CompletedTick, Standing(snapshot));

    /// <summary>The lift fields standing in the world now.</summary>
    private static ReadOnlySpan<LiftFieldRenderSpec> Standing(Divuvo.Features.IDivuvoSnapshotView snapshot)
    {
        LiftFieldRenderSpec[] specs = snapshot.LiftFieldRenderSpecs;
        return specs.AsSpan(0, (int)Math.Min(snapshot.LiftFieldRenderCount, (uint)specs.Length));
    }

    public bool FieldOff() => _field.Off(_world.Snapshot is not null, _world.Snapshot?.SnapshotInfo.Stamp.CompletedTick ?? 0, _world.RealTime);

    public bool Kick(Vector2 push) => Kick(push, false);

    private bool Kick(Vector2 push, bool again)
    {
        if (_kick.Open || !Ready || _world.Snapshot is not { } snapshot || !DivuvoPlaneMode.Anchor(snapshot.ShipPoints(0), out Vector2 at))
        {
            return false;
        }

        at = _mode.PresentGrab(at);
        return _kick.Begin(push, at, _mode.Velocity, snapshot.SnapshotInfo.Stamp.CompletedTick, again);
    }

    /// <summary>A new round or leaving the plane: no kick open, nothing to judge, the engines given back (the field is the
    /// tools' to take down).</summary>
    public void RoundReset()
    {
        _kick.Reset();
        _engine.Restore();
    }
}
