using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Tools.LiftField;
using Divuvo.World.Beasts;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World.Kraken;

// The kraken's pull: one lift field of the library's, 300 m under the keel, switched on and off so the ship sinks at
// about 2 m/s for each arm that grips. A field is placed by a press at one end of its segment and a release at the
// other, and taken away by a tap on its start; the library keeps at most four, the player's among them.
internal sealed class DivuvoKrakenPullField : IDivuvoEngineGesture
{
    private readonly DivuvoKraken _kraken;

    internal DivuvoKrakenPullField(DivuvoKraken kraken) => _kraken = kraken;

    internal bool FieldLive => _fieldLive;

    /// <summary>The live field's two ends, in this session's world metres.</summary>
    internal (Vector2 Start, Vector2 End) FieldEnds => (_fieldStart, _fieldEnd);

    internal int FieldPlacements => _fieldPlacements;

    internal double FieldSwitchAt { get => _fieldSwitchAt; set => _fieldSwitchAt = value; }

    internal bool HoldDeep { get => _holdDeep; set => _holdDeep = value; }

    internal bool PullWanted { get => _pullWanted; set => _pullWanted = value; }

    private double _fieldSwitchAt = double.NegativeInfinity;
    private double _crowdedUntil = double.NegativeInfinity;

    public const int FieldCapacity = 4;
    public const float FieldMatch = 2.5f, FieldDepth = 300f, FieldSpare = 100f, FieldReplaceMetres = 60f;
    public const float ArmPull = 2f, TakePull = 12f, SlideGoal = 15f, SwitchSeconds = 0.25f;

    private bool _fieldLive, _pullWanted, _holdDeep, _fieldSweep;
    private Vector2 _fieldStart, _fieldEnd;
    private ulong _fieldSession, _owedGesture;
    private Vector2 _owedEnd;
    private uint _fieldShip;
    private int _fieldPlacements, _fieldCrowded, _fieldStrays, _sweepFrames;
    private double _sweepFrom = double.NegativeInfinity;

    /// <summary>The world recentred: the field's ends and the owed end move with it.</summary>
    internal void RebaseField(float offset)
    {
        _fieldStart.X += offset;
        _fieldEnd.X += offset;
        _owedEnd.X += offset;
    }

    /// <summary>The sinking speed the kraken wants, m/s: 2 for each gripping arm, 12 while a take sinks the ship.</summary>
    public float PullTarget() => _kraken.Mode switch
    {
        KrakenMode.Take => _kraken.TakeStep == 0 ? TakePull : 0f,
        KrakenMode.Grip when _kraken.Tear.PreSplitVertex < 0 && _kraken.TearStep < 0 => _kraken.Pullers.TugStateNow == DivuvoKrakenPullers.TugState.Stand && !float.IsNaN(_kraken.Pullers.StandY)
            ? (_kraken.Scene.ShipCentre.Y > _kraken.Pullers.StandY + DivuvoKrakenPullers.StandBand && !_kraken.Helicopters.Heli.BeamFieldLive ? DivuvoKrakenPullers.StandPull : 0f)
            : GripPullSpeed(GripArms(), _kraken.Pullers.PullerStrength),
        _ => 0f,
    };

    /// <summary>The arms that pull the ship down: those that grip, less the one the helicopter's claw pins.</summary>
    public int GripArms() =>
        _kraken.HoldingArms() - ((uint)_kraken.Helicopters.ClawedArm < (uint)_kraken.ArmCount && _kraken.Arms[_kraken.Helicopters.ClawedArm].Active && _kraken.Arms[_kraken.Helicopters.ClawedArm].Phase == DivuvoKrakenArmPhase.Grip ? 1 : 0);

    /// <summary>Target for <paramref name="arms"/> gripping arms against a puller of that strength: 2 m/s an arm
    /// unopposed, 3 for each arm beyond an opposing puller's strength.</summary>
    public static float GripPullSpeed(int arms, int pullerStrength)
    {
        int n = Math.Max(0, arms - pullerStrength);
        return pullerStrength < 1 ? n * ArmPull : n * 3f;
    }

    /// <summary>Whether a world field is the kraken's: both of its ends lie within 2.5 m of the ends of the field it
    /// placed last in this session, either way round. One matching end is not enough: a player's field that merely
    /// starts near ours is the player's.</summary>
    /// <remarks>The field keeps the session it was laid in: asked before the kraken hears of a new session, a field
    /// of the new one that stands where ours stood would be taken for ours and left undrawn.</remarks>
    public bool FieldIsOurs(in LiftFieldRenderSpec f) =>
        _fieldPlacements > 0 && _kraken.Status.SessionId() is { } session && session == _fieldSession
        && DivuvoBeastFieldMatch.BothEndsMatch(f, _fieldStart, _fieldEnd, FieldMatch);

    internal void StepField(IDivuvoSnapshotView? snapshot)
    {
        if (snapshot is null || !_kraken.Status.MayTouchWorld())
        {
            return;
        }

        // An end the library refused is sent again first thing; one owed to another world went with it.
        if (_kraken.Status.SessionId() != _fieldSession)
        {
            _owedGesture = 0;
        }
        else
        {
            SendFieldEnd();
        }

        SweepStrays(snapshot);
        NoteEvicted(snapshot);
        float target = PullTarget();
        if (_holdDeep)
        {
            if (!_fieldLive && _kraken.Clock >= _fieldSwitchAt)
            {
                float h = MathF.Max(10f, _kraken.Scene.ShipMaxX - _kraken.Scene.ShipMinX) * 0.5f + FieldSpare;
                TryPlace(snapshot, new Vector2(_kraken.Scene.ShipCentre.X - h, _kraken.Scene.ShipMinY - FieldDepth), new Vector2(_kraken.Scene.ShipCentre.X + h, _kraken.Scene.ShipMinY - FieldDepth), target);
            }

            return;
        }

        if (target <= 0f)
        {
            _pullWanted = false;
            if (_fieldLive && _kraken.Clock >= _fieldSwitchAt)
            {
                RemoveFieldNow();
            }

            return;
        }

        bool blocked = _kraken.Clock < _crowdedUntil || _kraken.KrakenHost.WindowOpen;
        float v = _kraken.Scene.SinkSpeed;
        if (_kraken.Scene.AbyssSide * (_kraken.Scene.ShipCentre.X - _kraken.Scene.LipX) < 0f && !InTug && !_kraken.Options.SlideFree)
        {
            v = MathF.Max(v, target * _kraken.Scene.SlideSpeed / MathF.Max(target, SlideGoal));
        }

        // Against a player's pull the kraken pulls whatever the ship's pace.
        _pullWanted = _kraken.TugOn || PullHysteresis(_pullWanted, v, target);
        if (!_pullWanted)
        {
            if (_fieldLive && _kraken.Clock >= _fieldSwitchAt)
            {
                RemoveFieldNow();
            }

            return;
        }

        if (_kraken.Clock < _fieldSwitchAt)
        {
            return;
        }

        if (blocked)
        {
            if (_fieldLive)
            {
                RemoveFieldNow();
            }

            return;
        }

        if (!_fieldLive)
        {
            Segment(out Vector2 a, out Vector2 b);
            TryPlace(snapshot, a, b, target);
        }
        else if (_kraken.Scene.ShipMinY - MathF.Max(_fieldStart.Y, _fieldEnd.Y) < FieldReplaceMetres || FieldMisplaced())
        {
            RemoveFieldNow();
        }
    }

    /// <summary>The pull's switch: while pulling it stops once the ship sinks faster than 0.9 of the target; while
    /// resting it starts again once the ship sinks slower than 0.75 of it.</summary>
    public static bool PullHysteresis(bool pulling, float sinkSpeed, float target) =>
        pulling ? sinkSpeed <= 0.9f * target : sinkSpeed < 0.75f * target;

    /// <summary>The pull field's segment: under the ship, the ship's half length plus 100 m each way, 300 m under
    /// the keel; while any of the hull is still over the shelf, beyond the lip over the abyss instead (its near end
    /// 40 m past the lip), so the ship is drawn off the edge rather than down onto it, where its stern would hang.</summary>
    private void Segment(out Vector2 a, out Vector2 b)
    {
        float h = MathF.Max(10f, _kraken.Scene.ShipMaxX - _kraken.Scene.ShipMinX) * 0.5f + FieldSpare;
        float x = HullOverShelf && !InTug ? _kraken.Scene.LipX + _kraken.Scene.AbyssSide * (h + 40f) : _kraken.Scene.ShipCentre.X;
        float y = _kraken.Scene.KeelY - FieldDepth;
        a = new Vector2(x - h, y);
        b = new Vector2(x + h, y);
    }

    /// <summary>The ship is pulled up against the kraken: by the player's lift field, or by a puller in a tug.</summary>
    private bool InTug => _kraken.TugOn || _kraken.Pullers.TugStateNow != DivuvoKrakenPullers.TugState.None;

    /// <summary>Some of the hull still lies on the shelf side of the lip.</summary>
    private bool HullOverShelf => _kraken.Scene.AbyssSide * ((_kraken.Scene.AbyssSide > 0 ? _kraken.Scene.ShipMinX : _kraken.Scene.ShipMaxX) - _kraken.Scene.LipX) < 0f;

    /// <summary>The live field was laid for the ship on the shelf and the hull has left it (or the other way round).</summary>
    private bool FieldMisplaced()
    {
        if (InTug)
        {
            // Against a pull up (the player's, or a puller's) the field must reach 20 m past both ends of the ship.
            return _kraken.Scene.ShipMinX < MathF.Min(_fieldStart.X, _fieldEnd.X) + 20f || _kraken.Scene.ShipMaxX > MathF.Max(_fieldStart.X, _fieldEnd.X) - 20f;
        }

        float middle = 0.5f * (_fieldStart.X + _fieldEnd.X);
        bool laidBeyond = MathF.Abs(middle - _kraken.Scene.ShipCentre.X) > 0.5f * MathF.Abs(_fieldEnd.X - _fieldStart.X);
        return laidBeyond != HullOverShelf && !HullOverShelf;
    }

    private bool TryPlace(IDivuvoSnapshotView snapshot, Vector2 a, Vector2 b, float target)
    {
        if (!SendFieldEnd())
        {
            return false;
        }

        int fields = (int)Math.Min(snapshot.LiftFieldRenderCount, (uint)snapshot.LiftFieldRenderSpecs.Length);
        if (!_fieldLive && fields >= FieldCapacity)
        {
            _fieldCrowded++;
            _fieldSwitchAt = _crowdedUntil = _kraken.Clock + 1.0;
            _kraken.Hints.HintDue(DivuvoKrakenHints.HintHit);
            if (_fieldCrowded <= 3 || _fieldCrowded % 20 == 0)
            {
                Log.Info("DIVUVO_KRAKEN field crowded fields=" + fields + " n=" + _fieldCrowded);
            }

            return false;
        }

        if (!SendField(a, b))
        {
            return false;
        }

        _fieldLive = true;
        _fieldSeen = false;
        _fieldMissing = 0;
        _fieldStart = a;
        _fieldEnd = b;
        _fieldSession = _kraken.Status.SessionId() ?? 0;
        _fieldSweep = false;
        _fieldPlacements++;
        _fieldSwitchAt = _kraken.Clock + SwitchSeconds;
        if (_fieldPlacements <= 4 || _fieldPlacements % 10 == 0)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN field placed n={0} a={1:0.0},{2:0.0} b={3:0.0},{4:0.0} sink={5:0.0} target={6:0.0} actor={7} slide={8:0.0}",
                _fieldPlacements, a.X, a.Y, b.X, b.Y, _kraken.Scene.SinkSpeed, target, _kraken.Status.RuntimeTransport() ? 1 : 0, _kraken.Scene.SlideSpeed));
        }

        return true;
    }

    /// <summary>One lift-field gesture: a press at <paramref name="start"/>, a release at <paramref name="end"/>; a
    /// release at the press's own point is a tap. True once the press is taken: a release the library refuses is owed
    /// and sent again before anything else the field does.</summary>
    private bool SendField(Vector2 start, Vector2 end)
    {
        ulong gesture = _kraken.Neighbours.NextGesture();
        uint ship = _kraken.Road.TargetShipId;
        if (gesture == 0 || !_kraken.Road.SubmitOnBehalf(DivuvoLiftFieldGesture.Command(ToolPhase.Begin, gesture, start, ship)))
        {
            return false;
        }

        _fieldShip = ship;
        _fieldSession = _kraken.Status.SessionId() ?? 0;
        _owedGesture = gesture;
        _owedEnd = end;
        SendFieldEnd();
        return true;
    }

    /// <summary>Sends the owed release; true when none is owed any more.</summary>
    private bool SendFieldEnd()
    {
        if (_owedGesture == 0)
        {
            return true;
        }

        if (!_kraken.Road.SubmitOnBehalf(DivuvoLiftFieldGesture.Command(ToolPhase.End, _owedGesture, _owedEnd, _fieldShip)))
        {
            return false;
        }

        _owedGesture = 0;
        return true;
    }

    /// <summary>A field placed or tapped whose release the library has not taken yet.</summary>
    public bool GestureOpen => _owedGesture != 0;

    public void ForgetGesture(ulong gesture)
    {
        if (gesture != 0 && gesture == _owedGesture)
        {
            _owedGesture = 0;
        }
    }

    /// <summary>Takes the live field away with a tap on its start; the sweep repeats the tap while it still stands.</summary>
    internal void RemoveFieldNow()
    {
        if (!_fieldLive)
        {
            return;
        }

        // The field is taken back only in the session it was placed in: an end in a new session's first frame comes
        // before the kraken forgets the old field, and its tap would strike whatever stands there in the new world.
        if (_kraken.Status.SessionId() is { } session && session == _fieldSession && _kraken.Status.MayTouchWorld()
            && (!SendFieldEnd() || !SendField(_fieldStart, _fieldStart)))
        {
            return;
        }

        _fieldLive = false;
        _fieldSweep = true;
        _sweepFrames = 0;
        _sweepFrom = _kraken.Clock;
        _fieldSwitchAt = _kraken.Clock + SwitchSeconds;
    }

    internal void ReleaseField()
    {
        _pullWanted = false;
        _holdDeep = false;
        _fieldSwitchAt = double.NegativeInfinity;
        RemoveFieldNow();
    }

    internal void ForgetField()
    {
        _fieldLive = _fieldSweep = _pullWanted = _holdDeep = _fieldSeen = false;
        _owedGesture = 0;
        _fieldMissing = 0;
        _sweepFrames = 0;
        _crowdedUntil = _fieldSwitchAt = double.NegativeInfinity;
    }

    private bool _fieldSeen;
    private int _fieldMissing, _fieldEvicted;

    /// <summary>Fields the library dropped on its own (crowded out), for the trace.</summary>
    internal int FieldsEvicted => _fieldEvicted;

    /// <summary>A live field once seen in the library's list and missing from it for 8 frames was dropped there: it is
    /// no longer ours to remove.</summary>
    private void NoteEvicted(IDivuvoSnapshotView snapshot)
    {
        if (!_fieldLive || _owedGesture != 0)
        {
            return;
        }

        LiftFieldRenderSpec[] list = snapshot.LiftFieldRenderSpecs;
        int n = (int)Math.Min(snapshot.LiftFieldRenderCount, (uint)list.Length);
        for (int i = 0; i < n; i++)
        {
            if (FieldIsOurs(list[i]))
            {
                _fieldMissing = 0;
                _fieldSeen = true;
                return;
            }
        }

        if (!_fieldSeen || ++_fieldMissing < 8)
        {
            return;
        }

        _fieldLive = _fieldSeen = false;
        _fieldMissing = 0;
        _fieldEvicted++;
        Log.Info("DIVUVO_KRAKEN field evicted fields=" + n + " n=" + _fieldEvicted);
    }

    private void SweepStrays(IDivuvoSnapshotView snapshot)
    {
        if (!_fieldSweep || _fieldLive)
        {
            return;
        }

        // A removal the brain made earlier in this frame is not one of the sweep's quiet frames: the library gets
        // twelve whole frames to carry it out before the field is looked for again.
        if (_kraken.Clock <= _sweepFrom)
        {
            return;
        }

        if (++_sweepFrames <= 11)
        {
            return;
        }

        if (_sweepFrames > 240)
        {
            _fieldSweep = false;
            return;
        }

        LiftFieldRenderSpec[] list = snapshot.LiftFieldRenderSpecs;
        int n = (int)Math.Min(snapshot.LiftFieldRenderCount, (uint)list.Length);
        for (int i = 0; i < n; i++)
        {
            if (FieldIsOurs(list[i]))
            {
                if (SendField(new Vector2(list[i].StartX, list[i].StartY), new Vector2(list[i].StartX, list[i].StartY)))
                {
                    _fieldStrays++;
                    Log.Info("DIVUVO_KRAKEN field stray removed n=" + _fieldStrays);
                }

                _sweepFrames = 0;
                return;
            }
        }
    }

    /// <summary>The lift fields the wonders draw, without the kraken's own (it pulls under the sea, unseen).</summary>
    public int FieldsShown(LiftFieldRenderSpec[] fields, int count, LiftFieldRenderSpec[] into)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (!FieldIsOurs(fields[i]))
            {
                into[kept++] = fields[i];
            }
        }

        return kept;
    }

    /// <summary>Until when the field counts as crowded; -infinity before it ever was.</summary>
    internal double CrowdedUntil => _crowdedUntil;
}
