using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Tools.LiftField;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World.Beasts;

// The nudge's push field: one of the library's lift fields across the bow, placed by a Begin and End under one gesture,
// taken away by a gesture of no length at its start when its time is up, then swept for strays the library still
// shows. The library keeps at most four lift fields for everyone; the megalodon places none into a full world.
internal sealed class DivuvoDarazodozPushField : IDivuvoEngineGesture
{
    private readonly DivuvoDarazodoz _darazodoz;

    internal DivuvoDarazodozPushField(DivuvoDarazodoz darazodoz) => _darazodoz = darazodoz;

    public const int FieldCapacity = 4;
    public const float FieldMatch = 2.5f;
    private const int SweepQuietFrames = 11, SweepLastFrame = 240;

    private bool _fieldPending;
    private Vector2 _fieldPendingA, _fieldPendingB;
    private float _fieldPendingSeconds;
    private bool _fieldLive;
    private Vector2 _fieldStart, _fieldEnd;
    private double _fieldUntil;
    private ulong _fieldSession;
    private uint _fieldShip;
    private ulong _fieldOwedGesture;
    private Vector2 _fieldOwedEnd;
    private bool _fieldSweep;
    private int _fieldSweepFrames;
    private int _fieldPlacements, _fieldRemovals, _fieldRefused, _fieldCrowded, _fieldStrays;
    private LiftFieldRenderSpec[] _fieldsShown = [];

    /// <summary>Field commands so far: placements, removals, refusals, crowded worlds, strays swept.</summary>
    internal (int Placements, int Removals, int Refused, int Crowded, int Strays) FieldCounts =>
        (_fieldPlacements, _fieldRemovals, _fieldRefused, _fieldCrowded, _fieldStrays);

    internal bool FieldLive => _fieldLive;

    private ulong CurrentSession => _darazodoz.Status.SessionId() ?? 0;

    private bool FieldUsable => _darazodoz.Status.SessionId() is not null && _darazodoz.Status.Running() && !_darazodoz.Status.Suspended
        && _darazodoz.DarazodozHost.HasInputRouter;

    /// <summary>Asynchronous ticks in flight with the owned runtime off: no field command now.</summary>
    private bool FieldBlocked => !_darazodoz.Status.MayTouchWorld();

    internal void StepField()
    {
        if (!FieldUsable)
        {
            return;
        }

        if (_fieldPending)
        {
            TryPlaceField();
        }

        SendFieldEnd();
        // The removal's own frame is not one of the sweep's quiet frames: the library gets twelve whole frames to carry
        // the removal out before the field is looked for again.
        if (_fieldLive && _darazodoz.Clock >= _fieldUntil && RemoveField())
        {
            return;
        }

        SweepFieldStrays();
    }

    private bool TryPlaceField()
    {
        if (!_fieldPending || !FieldUsable)
        {
            return false;
        }

        // The field is tagged with the session it was laid in: one laid in the last session is gone with that world,
        // so nothing of it is live or owed here.
        if (_fieldSession != CurrentSession)
        {
            _fieldLive = false;
            _fieldOwedGesture = 0;
            _fieldSweep = false;
        }
        else if (_fieldLive)
        {
            return true;
        }

        if (FieldBlocked || !SendFieldEnd())
        {
            return false;
        }

        int standing = CountWorldFields();
        if (standing >= FieldCapacity)
        {
            _fieldPending = false;
            _fieldCrowded++;
            Log.Info("DIVUVO_DARAZODOZ field crowded fields=" + (_darazodoz.Snapshot?.LiftFieldRenderCount ?? 0).ToString(CultureInfo.InvariantCulture));
            return false;
        }

        if (!SendFieldPlacement(_fieldPendingA, _fieldPendingB))
        {
            return false;
        }

        _fieldPending = false;
        _fieldPlacements++;
        _fieldUntil = _darazodoz.Clock + _fieldPendingSeconds;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_DARAZODOZ field placed n={0} a={1:0.0},{2:0.0} b={3:0.0},{4:0.0} seconds={5:0.0} actor={6}",
            _fieldPlacements, _fieldPendingA.X, _fieldPendingA.Y, _fieldPendingB.X, _fieldPendingB.Y, _fieldPendingSeconds, _darazodoz.Status.RuntimeTransport() ? 1 : 0));
        return true;
    }

    private int CountWorldFields() =>
        _darazodoz.Snapshot is { } snapshot ? (int)Math.Min(snapshot.LiftFieldRenderCount, (uint)snapshot.LiftFieldRenderSpecs.Length) : 0;

    /// <summary>The Begin of a field gesture from start; its End is owed at end and sent at once.</summary>
    private bool SendFieldPlacement(Vector2 start, Vector2 end)
    {
        ulong gesture = _darazodoz.Neighbours.NextGesture();
        if (gesture == 0)
        {
            return false;
        }

        uint ship = _darazodoz.Road.TargetShipId;
        if (!_darazodoz.Neighbours.SubmitTool(DivuvoLiftFieldGesture.Command(ToolPhase.Begin, gesture, start, ship)))
        {
            _fieldRefused++;
            return false;
        }

        _fieldShip = ship;
        _fieldSession = CurrentSession;
        _fieldOwedGesture = gesture;
        _fieldOwedEnd = end;
        if (Vector2.Distance(start, end) >= 1f)
        {
            _fieldLive = true;
            _fieldStart = start;
            _fieldEnd = end;
        }

        SendFieldEnd();
        return true;
    }

    private bool SendFieldEnd()
    {
        if (_fieldOwedGesture == 0)
        {
            return true;
        }

        if (!_darazodoz.Neighbours.SubmitTool(DivuvoLiftFieldGesture.Command(ToolPhase.End, _fieldOwedGesture, _fieldOwedEnd, _fieldShip)))
        {
            _fieldRefused++;
            return false;
        }

        _fieldOwedGesture = 0;
        return true;
    }

    private bool RemoveField()
    {
        if (!_fieldLive)
        {
            return true;
        }

        // A field from the last session's world is not this world's to move or end.
        if (!FieldUsable || _fieldSession != CurrentSession)
        {
            ForgetField(keepPending: false);
            return true;
        }

        if (FieldBlocked || !SendFieldEnd() || !SendFieldPlacement(_fieldStart, _fieldStart))
        {
            return false;
        }

        _fieldLive = false;
        _fieldSweep = true;
        _fieldSweepFrames = 0;
        _fieldRemovals++;
        Log.Info("DIVUVO_DARAZODOZ field removed n=" + _fieldRemovals.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>After a removal: a field of ours the library still shows after 11 quiet frames is taken away again, at
    /// most once every 12 frames, for up to 240 frames.</summary>
    private void SweepFieldStrays()
    {
        if (!_fieldSweep || _fieldLive)
        {
            return;
        }

        _fieldSweepFrames++;
        if (_fieldSweepFrames <= SweepQuietFrames)
        {
            return;
        }

        if (_fieldSweepFrames > SweepLastFrame)
        {
            _fieldSweep = false;
            return;
        }

        if (FieldBlocked || _darazodoz.Snapshot is not { } snapshot)
        {
            return;
        }

        int count = CountWorldFields();
        LiftFieldRenderSpec[] specs = snapshot.LiftFieldRenderSpecs;
        for (int i = 0; i < count; i++)
        {
            if (!FieldIsOurs(specs[i]))
            {
                continue;
            }

            var start = new Vector2(specs[i].StartX, specs[i].StartY);
            if (SendFieldPlacement(start, start))
            {
                _fieldStrays++;
                Log.Info("DIVUVO_DARAZODOZ field stray removed n=" + _fieldStrays.ToString(CultureInfo.InvariantCulture));
            }

            _fieldSweepFrames = 0;
            return;
        }
    }

    /// <summary>A standing lift field is the megalodon's of this session: both its ends lie within 2.5 m of the ends it
    /// placed, either way round. Both ends must match, so a player's field that only shares one end's place is never
    /// taken for the megalodon's (swept, hidden or counted).</summary>
    internal bool FieldIsOurs(in LiftFieldRenderSpec spec)
    {
        if (_fieldPlacements < 1 || _fieldSession != CurrentSession || _fieldSession == 0)
        {
            return false;
        }

        return DivuvoBeastFieldMatch.BothEndsMatch(spec, _fieldStart, _fieldEnd, FieldMatch);
    }

    /// <summary>The lift fields the field drawing shows: the library's own list while no beast or black-hole field can
    /// be in it, else a list of this feature's without the megalodon's, the kraken's and the black hole's fields.</summary>
    internal LiftFieldRenderSpec[] FieldsShown(LiftFieldRenderSpec[] engine, uint engineCount, out uint count)
    {
        int n = (int)Math.Min(engineCount, (uint)engine.Length);
        count = (uint)n;
        bool ours = _fieldPlacements >= 1 && _fieldSession == CurrentSession && _fieldSession != 0;
        DivuvoSeaBeasts.LiftFieldTest? kraken = _darazodoz.SeaBeasts.KrakenFieldIsOurs;
        if (n == 0)
        {
            return engine;
        }

        int kept = 0;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            bool hidden = (ours && FieldIsOurs(engine[i])) || (kraken is not null && kraken(engine[i])) || _darazodoz.Neighbours.BlackHoleOwnsField(engine[i]);
            any |= hidden;
        }

        if (!any)
        {
            return engine;
        }

        if (_fieldsShown.Length < engine.Length)
        {
            _fieldsShown = new LiftFieldRenderSpec[engine.Length];
        }

        for (int i = 0; i < n; i++)
        {
            if (!((ours && FieldIsOurs(engine[i])) || (kraken is not null && kraken(engine[i])) || _darazodoz.Neighbours.BlackHoleOwnsField(engine[i])))
            {
                _fieldsShown[kept++] = engine[i];
            }
        }

        count = (uint)kept;
        return _fieldsShown;
    }

    /// <summary>The pending placement is dropped and a standing field expires now.</summary>
    internal void ReleaseNudge()
    {
        _fieldPending = false;
        _fieldUntil = 0.0;
    }

    /// <summary>A field whose end the library has not taken yet.</summary>
    public bool GestureOpen => _fieldOwedGesture != 0;

    public void ForgetGesture(ulong gesture)
    {
        if (gesture != 0 && gesture == _fieldOwedGesture)
        {
            _fieldOwedGesture = 0;
        }
    }

    internal void ForgetField(bool keepPending)
    {
        _fieldLive = false;
        _fieldOwedGesture = 0;
        _fieldSweep = false;
        if (!keepPending)
        {
            _fieldPending = false;
        }
    }

    /// <summary>The nudge's field across the bow, from 12 % of the ship's length behind the bow to 2 % beyond it, a
    /// quarter length above the deck, for the given seconds; tried at once.</summary>
    internal bool PlaceNudge(float seconds)
    {
        float l = _darazodoz.Scene.ShipLength;
        _fieldPending = true;
        _fieldPendingA = new Vector2(_darazodoz.Scene.ShipMaxX - 0.12f * l, _darazodoz.Scene.ShipMaxY + 0.25f * l);
        _fieldPendingB = new Vector2(_darazodoz.Scene.ShipMaxX + 0.02f * l, _darazodoz.Scene.ShipMaxY + 0.25f * l);
        _fieldPendingSeconds = seconds;
        return TryPlaceField();
    }

    internal void RebaseField(float offset)
    {
        var dx = new Vector2(offset, 0f);
        _fieldStart += dx;
        _fieldEnd += dx;
        _fieldOwedEnd += dx;
        _fieldPendingA += dx;
        _fieldPendingB += dx;
    }
}
