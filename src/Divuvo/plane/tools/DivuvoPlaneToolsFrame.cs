using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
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
    public const float FieldHalf = 1300f, FieldEvery = 0.2f, FieldStep = 1.7f, FieldRecentre = 700f;
    public const float KickCheckSeconds = 0.25f, KickTakenShare = 0.3f;

    private readonly IDivuvoToolWorld _world;
    private readonly DivuvoPlaneMode _mode;
    private readonly DivuvoPlaneFlight _flight;
    private readonly Func<Crew.DivuvoCrewDollWorld?> _cabin;

    private bool _fieldLive, _fieldDropPending;
    private Vector2 _fieldStart, _fieldEnd;
    private bool _staleLive;
    private Vector2 _staleMiddle;
    private ulong _fieldTick = ulong.MaxValue, _fieldSession;
    private double _planeToolFieldAt = -10.0;
    private int _fieldMoves, _fieldPlaced, _fieldDropped, _refused;

    private ulong _kickGesture, _kickTick;
    private int _kickStage;
    private Vector2 _kickAt, _kickTo, _kickPush, _kickFrom;
    private float _kickCheck;
    private bool _kickAgain;
    private int _kicks, _kickRetries;
    private int _cameraRound = int.MinValue;

    public DivuvoPlaneToolsFrame(IDivuvoToolWorld world, DivuvoPlaneMode mode, DivuvoPlaneFlight flight, Func<Crew.DivuvoCrewDollWorld?> cabin)
    {
        _world = world;
        _mode = mode;
        _flight = flight;
        _cabin = cabin;
    }

    public bool Game => _flight.Game;

    /// <summary>The plane camera's answer to the tools; plane mode's framing reads it.</summary>
    public Camera.DivuvoPlaneToolsCamera Camera { get; } = new();

    public bool Ready => _flight.Game && _mode.Flying && !_mode.Impacted && _world.Ready && _world.Snapshot is not null;

    public bool Impacted => _mode.Impacted;

    public Vector2 Centre => new(_mode.Law.Cx, _mode.Law.Cy);

    public Vector2 Velocity => _mode.Velocity;

    public bool EnginesRun => _flight.EnginesOn && !_flight.EngineDead;

    public PlaneFlightLaw Law => _mode.Law;

    public float PilotHeight => _mode.PilotHeight;

    public bool FieldLive => _fieldLive;

    public bool FieldDropPending => _fieldDropPending;

    public (int Placed, int Moves, int Dropped, int Refused) FieldCounts => (_fieldPlaced, _fieldMoves, _fieldDropped, _refused);

    /// <summary>The field's height (its start's y); NaN while none stands.</summary>
    public float FieldHeight => _fieldLive ? _fieldStart.Y : float.NaN;

    public (int Kicks, int Retries) KickCounts => (_kicks, _kickRetries);

    public bool KickOpen => _kickGesture != 0;

    public void LeverTo(int detent) => _mode.LeverStep(Math.Clamp(detent, 0, DivuvoPlaneMode.LeverHeights.Length - 1) - _mode.Lever);

    public void Cheer(float fromX, float seconds) => _cabin()?.CabinCheer(fromX, seconds);

    public void Jolt(float seconds) => _cabin()?.CabinJoltFor(seconds);

    public void Brace(float seconds) => _cabin()?.CabinBraceFor(seconds);

    public void Unavailable() => Divuvo.Audio.DivuvoUiFeedbackOutput.EmitUnavailable();

    public string PlaneId => _mode.PlaneId ?? string.Empty;

    public int PointCount => Points.Length;

    public void SpeedAsk(float speed) => _mode.ToolSpeedAsk = speed;

    public void Solid(bool solid) => _mode.ToolSolid = solid;

    public float SeaAt(float x) => _world.SeaY(x, out float y) ? y : 0f;

    public bool Setting(SettingId id, double value)
    {
        _flight.QueueSetting(new DivuvoPlaneSetting(id, value));
        return true;
    }

    public bool Dent(Vector2 at, float radius) => _world.Dent(at, radius);

    public int Round => _mode.Round;

    public bool StrapAt(DivuvoPlaneToolsStrap strap, float along, out int vertex)
    {
        vertex = -1;
        ReadOnlySpan<ShipRenderVertex> points = Points;
        if (!Span(points, out float minX, out float maxX))
        {
            return false;
        }

        float meanY = 0f;
        int n = 0;
        for (int i = 0; i < points.Length; i++)
        {
            if (Masked(i, points))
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
            if (!Masked(i, points))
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

    private bool Masked(int i, ReadOnlySpan<ShipRenderVertex> points) =>
        _mode.Pieces.InMain(i) && float.IsFinite(points[i].X) && float.IsFinite(points[i].Y);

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

    private bool Span(ReadOnlySpan<ShipRenderVertex> points, out float minX, out float maxX)
    {
        minX = float.MaxValue;
        maxX = float.MinValue;
        for (int i = 0; i < points.Length; i++)
        {
            if (Masked(i, points))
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

        float x = minX + (Math.Clamp(along, 0f, 1f) * (maxX - minX));
        float best = float.MinValue;
        for (int i = 0; i < points.Length; i++)
        {
            if (Masked(i, points) && MathF.Abs(points[i].X - x) <= 1.5f && points[i].Y > best)
            {
                best = points[i].Y;
                vertex = i;
            }
        }

        return vertex >= 0;
    }

    public bool DrawnPoint(int vertex, out Vector2 at) => ShownPoint(Points, _world.DrawnHull, _mode.Pieces, vertex, Lag, out at);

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
    /// of the plane's length as drawn (0 at its least x); false on a plane under 10 m long or nothing in reach.</summary>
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
            if (d <= best)
            {
                best = d;
                point = p;
                vertex = i;
                found = true;
            }
        }

        if (points.Length <= 15 || maxX - minX < 10f || !found)
        {
            point = Vector2.Zero;
            vertex = -1;
            return false;
        }

        along = (point.X - minX) / (maxX - minX);
        return true;
    }

    /// <summary>Once a frame, before the tools: closes an open kick a tick after it began, takes a replaced field
    /// down, and judges the last kick once its check time has run.</summary>
    public void Step(float dt)
    {
        if (_cameraRound != _mode.Round)
        {
            _cameraRound = _mode.Round;
            Camera.RoundReset();
        }

        Camera.StepPlaneToolsCamera(dt, _flight.Game, _mode.Impacted);
        if (_world.Snapshot is not { } snapshot)
        {
            return;
        }

        if (snapshot.SessionId != _fieldSession)
        {
            // A new session has no field of ours in it.
            _fieldSession = snapshot.SessionId;
            _fieldLive = _staleLive = _fieldDropPending = false;
            _kickGesture = 0;
            _kickCheck = 0f;
        }

        ulong tick = snapshot.SnapshotInfo.Stamp.CompletedTick;
        if (_staleLive && tick > _fieldTick && Tap(_staleMiddle, tick))
        {
            _staleLive = false;
        }

        StepKick(tick);
        if (_kickCheck > 0f && _kickGesture == 0)
        {
            _kickCheck -= dt;
            if (_kickCheck <= 0f)
            {
                JudgeKick();
            }
        }
    }

    /// <summary>One lift-field gesture of ours a tick at most: the library lays a field gesture down on its tick, and
    /// a second one before it would take the first one's place.</summary>
    private bool Lay(Vector2 start, Vector2 end, ulong tick)
    {
        if (tick <= _fieldTick && _fieldTick != ulong.MaxValue)
        {
            return false;
        }

        ulong gesture = _world.NextGesture();
        if (gesture == 0 || !DivuvoLiftFieldGesture.Lay(_world.Submit, gesture, start, end, _world.TargetShipId))
        {
            _refused++;
            return false;
        }

        _fieldTick = tick;
        return true;
    }

    /// <summary>A tap on a field's line takes it down.</summary>
    private bool Tap(Vector2 middle, ulong tick) => Lay(middle, middle, tick);

    public bool FieldTo(float y, float planeX)
    {
        if (_world.Snapshot is not { } snapshot || !float.IsFinite(y) || !float.IsFinite(planeX))
        {
            return false;
        }

        double now = _world.RealTime;
        ulong tick = snapshot.SnapshotInfo.Stamp.CompletedTick;
        if (now - _planeToolFieldAt < FieldEvery || _staleLive)
        {
            return false;
        }

        if (_fieldLive)
        {
            if (MathF.Abs(planeX - ((_fieldStart.X + _fieldEnd.X) / 2f)) <= FieldRecentre)
            {
                float dy = y - _fieldStart.Y;
                if (MathF.Abs(dy) < 0.25f)
                {
                    return true;
                }

                float to = _fieldStart.Y + Math.Clamp(dy, -FieldStep, FieldStep);
                Vector2 oldMiddle = (_fieldStart + _fieldEnd) / 2f;
                if (!Lay(new Vector2(_fieldStart.X, to), new Vector2(_fieldEnd.X, to), tick))
                {
                    return false;
                }

                // The new beam stands; the old one is tapped away on a later tick.
                _staleLive = true;
                _staleMiddle = oldMiddle;
                _fieldStart.Y = _fieldEnd.Y = to;
                _planeToolFieldAt = now;
                _fieldMoves++;
                return true;
            }

            if (!FieldOff())
            {
                return false;
            }

            _fieldDropped++;
            return true;
        }

        var start = new Vector2(planeX - FieldHalf, y);
        var end = new Vector2(planeX + FieldHalf, y);
        if (!Lay(start, end, tick))
        {
            return false;
        }

        _fieldLive = true;
        _fieldStart = start;
        _fieldEnd = end;
        _planeToolFieldAt = now;
        _fieldPlaced++;
        return true;
    }

    public bool FieldOff()
    {
        if (!_fieldLive)
        {
            _fieldDropPending = false;
            return true;
        }

        if (_world.Snapshot is not { } snapshot || !Tap((_fieldStart + _fieldEnd) / 2f, snapshot.SnapshotInfo.Stamp.CompletedTick))
        {
            _fieldDropPending = true;
            return false;
        }

        _fieldLive = false;
        _fieldDropPending = false;
        _planeToolFieldAt = _world.RealTime;
        return true;
    }

    public bool Kick(Vector2 push) => Kick(push, false);

    private bool Kick(Vector2 push, bool again)
    {
        if (_kickGesture != 0 || !Ready || _world.Snapshot is not { } snapshot || !DivuvoPlaneMode.Anchor(snapshot.ShipPoints(0), out Vector2 at))
        {
            return false;
        }

        at = _mode.PresentGrab(at);

        ulong gesture = _world.NextGesture();
        if (gesture == 0 || !Fling(gesture, ToolPhase.Begin, at, at))
        {
            _refused++;
            return false;
        }

        // The drag moves a third of a second's travel in one sample, which throws the body with that velocity.
        Vector2 velocity = _mode.Velocity + push;
        _kickAt = at;
        _kickTo = at + (velocity / 3f);
        _kickStage = 0;
        _kickGesture = gesture;
        _kickTick = snapshot.SnapshotInfo.Stamp.CompletedTick;
        _kickPush = push;
        _kickFrom = _mode.Velocity;
        _kickCheck = KickCheckSeconds;
        _kickAgain = again;
        _kicks++;
        return true;
    }

    private void StepKick(ulong tick)
    {
        if (_kickGesture == 0 || tick <= _kickTick)
        {
            return;
        }

        bool sent = _kickStage == 0
            ? Fling(_kickGesture, ToolPhase.Update, _kickTo, _kickAt)
            : Fling(_kickGesture, ToolPhase.End, _kickTo, _kickTo);
        if (!sent)
        {
            _refused++;
            return;
        }

        _kickTick = tick;
        if (++_kickStage == 2)
        {
            _kickGesture = 0;
        }
    }

    private void JudgeKick()
    {
        float size = _kickPush.Length();
        if (size <= 0f)
        {
            return;
        }

        float taken = Vector2.Dot(_mode.Velocity - _kickFrom, _kickPush / size);
        if (taken < KickTakenShare * size && !_kickAgain)
        {
            _kickRetries++;
            Log.Info("DIVUVO_MVP_PLANE_TOOLS_KICK_RETRY push=" + _kickPush.X.ToString("0", CultureInfo.InvariantCulture) + "/"
                + _kickPush.Y.ToString("0", CultureInfo.InvariantCulture) + " taken=" + taken.ToString("0.0", CultureInfo.InvariantCulture));
            Kick(_kickPush, true);
        }
    }

    private bool Fling(ulong gesture, ToolPhase phase, Vector2 world, Vector2 previous) => _world.Submit(new ToolCommand
    {
        ToolId = (uint)ToolId.DragAll, Phase = (uint)phase, GestureId = gesture, WorldX = world.X, WorldY = world.Y,
        PreviousWorldX = previous.X, PreviousWorldY = previous.Y, TargetShipId = _world.TargetShipId,
    });

    /// <summary>A new round or leaving the plane: no kick open, nothing to judge (the field is the tools' to take down).</summary>
    public void RoundReset()
    {
        _kickGesture = 0;
        _kickCheck = 0f;
    }
}
