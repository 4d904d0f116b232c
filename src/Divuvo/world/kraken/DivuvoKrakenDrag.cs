using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World.Kraken;

// The drag of the kept half: the library's drag-held tool, driven as a finger would drive it. A first gesture with a
// radius sets the grip circle round the half, a second one takes hold of what lies inside and runs away along a fixed
// direction for up to 4 s (down and off towards the abyss), and a cancel of the holding gesture makes the tool let go.
internal sealed class DivuvoKrakenDrag : IDivuvoEngineGesture
{
    private readonly DivuvoKraken _kraken;

    internal DivuvoKrakenDrag(DivuvoKraken kraken) => _kraken = kraken;

    internal Vector2 DragDir => _dragDir;

    private Vector2 _dragDir = new(0f, -1f);
    private float _dragStartY = float.NaN;

    public const float DragUnit = 0.05f, DragAccel = 16f, DragLag = 0.77f, DragSpeed = 34f, DragSeconds = 4f, DragCircleWait = 0.3f;

    /// <summary>The stages of the drag.</summary>
    public enum DragStage : byte
    {
        Off,
        Wait,
        Circle,
        Move,
        Release,
    }

    private DragStage _dragStage;
    private double _dragAt;
    private ulong _dragSession, _dragCircle, _dragMove;
    private Vector2 _dragCentre, _dragLast;
    private float _dragRadius, _dragMetres;
    private bool _dragMoveEnded;
    private uint _dragRevision;
    private int _dragRefused;

    public bool Dragging => _dragStage != DragStage.Off;

    internal DragStage DragStageNow => _dragStage;

    /// <summary>Metres the kept half has been dragged down in this drag.</summary>
    internal float DragMetres => _dragMetres;

    /// <summary>The drag's distance after <paramref name="t"/> s: it starts as if it had been speeding up for 0.77 s
    /// at 16 m/s², speeds up to 34 m/s by 2.125 s (62.305 m) and runs on at that speed.</summary>
    public static float DragReach(float t)
    {
        const float full = DragSpeed / DragAccel;
        float lag = DragAccel * DragLag;
        if (t < full)
        {
            return lag * t + 0.5f * DragAccel * t * t;
        }

        return lag * full + 0.5f * DragAccel * full * full + DragSpeed * (t - full);
    }

    internal void StartDrag(ReadOnlySpan<ShipRenderVertex> points, in DivuvoKrakenHull hull, int savedPiece)
    {
        if (!_kraken.Tear.HalfDraggedKnown || !_kraken.Status.MayTouchWorld())
        {
            return;
        }

        Vector2 c = _kraken.Tear.HalfDragged.Centre;
        float gap = float.PositiveInfinity;
        int n = Math.Min(points.Length, hull.PointCount);
        for (int i = 0; i < n; i++)
        {
            if (hull.PieceOf(i) == savedPiece && MathF.Abs(points[i].X) < 1e6f)
            {
                gap = MathF.Min(gap, Vector2.Distance(new Vector2(points[i].X, points[i].Y), c));
            }
        }

        Vector2 size = _kraken.Tear.HalfDragged.Size;
        _dragRadius = Math.Clamp(MathF.Min(MathF.Max(size.X, size.Y) / 2f, gap - 4f), 6f, 90f);
        float side = _kraken.Tear.HalfSavedKnown ? (c.X >= _kraken.Tear.HalfSaved.Centre.X ? 1f : -1f) : _kraken.AbyssSide;
        Vector2 dir = _kraken.Scene.SeabedDepthAt(c.X) < 250f ? new Vector2(_kraken.AbyssSide, -0.5f) : new Vector2(0.3f * side, -1f);
        _dragDir = Vector2.Normalize(dir);
        _dragCentre = _dragLast = c;
        _dragSession = _kraken.Status.SessionId() ?? 0;
        EnterDrag(DragStage.Wait);
        _dragMoveEnded = false;
        _dragCircle = _dragMove = 0;
        _dragRevision++;
        _dragStartY = float.NaN;
        _dragMetres = 0f;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN drag start centre={0:0.0},{1:0.0} radius={2:0.0} gap={3:0.0} dir={4:0.00},{5:0.00} actor={6}",
            c.X, c.Y, _dragRadius, gap, _dragDir.X, _dragDir.Y, _kraken.Status.RuntimeTransport() ? 1 : 0));
    }

    private void EnterDrag(DragStage stage)
    {
        _dragStage = stage;
        _dragAt = _kraken.Clock;
    }

    internal void StepDrag(IDivuvoSnapshotView? snapshot)
    {
        if (_dragStage == DragStage.Off)
        {
            return;
        }

        // A drag belongs to the session it began in.
        if (snapshot is null || _kraken.Status.SessionId() != _dragSession)
        {
            ForgetDrag();
            return;
        }

        if (!_kraken.Status.MayTouchWorld())
        {
            return;
        }

        double t = _kraken.Clock - _dragAt;
        switch (_dragStage)
        {
            case DragStage.Wait when t >= 0.1:
                if (SendDragCircle(snapshot))
                {
                    EnterDrag(DragStage.Circle);
                }
                else
                {
                    _dragRefused++;
                    Log.Info("DIVUVO_KRAKEN drag refused stage=circle");
                    EnterDrag(_dragCircle != 0 ? DragStage.Release : DragStage.Off);
                }

                break;
            case DragStage.Circle when t >= DragCircleWait:
                // The circle is set while its gesture is held (a tick at least); let go, it stays in the world.
                SendDragSample(snapshot, _dragCircle, ToolPhase.End, _dragCentre, _dragRadius);
                _dragMove = _kraken.Neighbours.NextGesture();
                if (_dragMove != 0 && SendDragSample(snapshot, _dragMove, ToolPhase.Begin, _dragCentre, 0f))
                {
                    EnterDrag(DragStage.Move);
                    _dragStartY = _kraken.Tear.HalfDraggedKnown ? _kraken.Tear.HalfDragged.Centre.Y : _dragCentre.Y;
                }
                else
                {
                    _dragRefused++;
                    Log.Info("DIVUVO_KRAKEN drag refused stage=move");
                    _dragMove = 0;
                    EnterDrag(DragStage.Release);
                }

                break;
            case DragStage.Move:
                bool outOfView = false;
                if (_kraken.Tear.HalfDraggedKnown)
                {
                    if (!float.IsNaN(_dragStartY))
                    {
                        _dragMetres = MathF.Max(_dragMetres, _dragStartY - _kraken.Tear.HalfDragged.Centre.Y);
                    }

                    outOfView = _kraken.Tear.HalfDragged.Max.Y < _kraken.Scene.View.Y - 15f;
                }

                if (t >= DragSeconds || (t > 1.5 && outOfView))
                {
                    EndDragMove(snapshot);
                    break;
                }

                Vector2 p = _dragCentre + _dragDir * DragReach((float)t);
                if (SendDragSample(snapshot, _dragMove, ToolPhase.Update, p, 0f))
                {
                    _dragLast = p;
                }
                else
                {
                    EndDragMove(snapshot);
                }

                break;
            case DragStage.Release when t >= DragCircleWait:
                SendDragSafety();
                Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN drag done down_m={0:0.0} refused={1}", _dragMetres, _dragRefused));
                ForgetDrag();
                break;
        }
    }

    /// <summary>The set-up gesture: a press with the grip circle's radius at the half's centre, held until the move
    /// begins (the library sets the circle while the press is held).</summary>
    private bool SendDragCircle(IDivuvoSnapshotView snapshot)
    {
        ulong gesture = _kraken.Neighbours.NextGesture();
        if (gesture == 0 || !SendDragSample(snapshot, gesture, ToolPhase.Begin, _dragCentre, _dragRadius))
        {
            return false;
        }

        _dragCircle = gesture;
        return true;
    }

    /// <summary>One sample as a finger gives it on a view of 0.05 m a logical unit.</summary>
    private bool SendDragSample(IDivuvoSnapshotView snapshot, ulong gesture, ToolPhase phase, Vector2 world, float radius)
    {
        return _kraken.Road.SubmitOnBehalf(ToolCommands.Finger(ToolId.DragHeld, phase, gesture, world, radius, DragUnit, _dragRevision, snapshot.BuildInfo,
            _kraken.Road.TargetShipId));
    }

    private void EndDragMove(IDivuvoSnapshotView snapshot)
    {
        if (_dragMove != 0 && !_dragMoveEnded)
        {
            SendDragSample(snapshot, _dragMove, ToolPhase.End, _dragLast, 0f);
        }

        _dragMoveEnded = true;
        EnterDrag(DragStage.Release);
    }

    /// <summary>A cancel of the gesture that held the half (or set its circle): the library's drag-held tool forgets
    /// the circle, so it holds nothing of the kraken's once the drag is over.</summary>
    private void SendDragSafety()
    {
        ulong gesture = _dragMove != 0 ? _dragMove : _dragCircle;
        if (gesture != 0)
        {
            _kraken.Road.SubmitOnBehalf(ToolCommands.Closing(ToolId.DragHeld, ToolPhase.Cancel, gesture, _kraken.Road.TargetShipId));
        }
    }

    /// <summary>The grip circle is being set or the half is held: the library still has a gesture of ours open.</summary>
    public bool GestureOpen => _dragStage is DragStage.Circle or DragStage.Move;

    /// <summary>The library retired the gesture that held the half: the move is over without an end of ours, and a
    /// drag under way lets go.</summary>
    public void ForgetGesture(ulong gesture)
    {
        if (gesture == 0 || gesture != _dragMove || _dragMoveEnded)
        {
            return;
        }

        _dragMoveEnded = true;
        _dragRefused++;
        Log.Info("DIVUVO_KRAKEN drag closed by the engine stage=" + _dragStage);
        if (_dragStage == DragStage.Move)
        {
            EnterDrag(DragStage.Release);
        }
    }

    internal void StopDrag(IDivuvoSnapshotView? snapshot)
    {
        switch (_dragStage)
        {
            case DragStage.Move when snapshot is not null:
                EndDragMove(snapshot);
                break;
            case DragStage.Circle:
                EnterDrag(DragStage.Release);
                break;
            case DragStage.Wait:
                ForgetDrag();
                break;
        }
    }

    /// <summary>The world recentred: the drag's centre and last point move with it; a drag still setting up is dropped
    /// without a word to the world, and one under way ends its move at its next step.</summary>
    internal void RebaseDrag(float offset)
    {
        switch (_dragStage)
        {
            case DragStage.Off:
                return;
            case DragStage.Wait:
                ForgetDrag();
                return;
        }

        _dragCentre.X += offset;
        _dragLast.X += offset;
        if (_dragStage == DragStage.Move)
        {
            _dragAt = double.NegativeInfinity;
        }
    }

    internal void ForgetDrag()
    {
        _dragStage = DragStage.Off;
        _dragMoveEnded = false;
        _dragCircle = _dragMove = 0;
    }

    /// <summary>The ship's height when the drag began; NaN before one did.</summary>
    internal float DragStartY => _dragStartY;
}
