using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World.Kraken;

// What pulls the ship up against the kraken's arms, and what the sea itself does to them. A puller (the saucer's beam;
// the tug's taut rope, a finger of the hauler above the ship, a tornado over it) of strength d meets the arms that grip: with fewer arms the puller wins
// after a second and a half and the kraken lets go; with as many they stand; with more the kraken still sinks the
// ship, at 3 m/s for each arm beyond the puller. A storm wakes the abyss; a rogue wave that lifts the hull tears two
// arms off, a tsunami all of them.
internal sealed class DivuvoKrakenPullers
{
    private readonly DivuvoKraken _kraken;

    internal DivuvoKrakenPullers(DivuvoKraken kraken) => _kraken = kraken;

    internal int PullerStrength => _pullerStrength;

    internal float StandY => _standY;

    internal TugState TugStateNow => _tugState;

    private double _hitHintAt = double.NaN;
    private float _standY = float.NaN;
    private float _standKeelY = float.NaN;
    private float _calmSea = float.NaN;
    private double _fingerPullUntil = double.NegativeInfinity;
    private string _puller = string.Empty;
    private string _tsunamiWhy = string.Empty;

    public const int WeakPullStrength = 2, BeamStrength = 3, RogueArms = 2;
    public const float PullerWinSeconds = 1.5f, StandShakeSeconds = 1.6f, StandPull = 2.5f, StandBand = 1f, PullHintSeconds = 8f;
    public const float FingerPullSeconds = 0.4f, TornadoShownAlpha = 0.3f;
    public const float RogueLiftMetres = 3f, TsunamiLiftMetres = 6f, WaveSpeed = 21.8f, RoguePast = 400f, RogueAhead = 250f;
    public const float WorldHalfWidth = 5000f, RogueWatchSeconds = 1000f;

    internal enum TugState : byte
    {
        None,
        PullerWins,
        Stand,
        KrakenWins,
    }

    private TugState _tugState;
    private int _pullerStrength;
    private float _pullerWinsFor;
    private double _standShakeAt = double.NegativeInfinity;

    private bool _stormSeen, _rogueWas, _rogueWatching, _rogueSeen, _tsunamiSeen;
    private double _rogueAt;
    private float _rogueFrom, _rogueDirection = 1f;
    private double _rogueOriginX = double.NaN;
    private int _tsunamiImpactsSeen;

    internal TugState Tug => _tugState;

    /// <summary>Metres the saucer's hatch may stand over the ship's top before the winning kraken drags it down, and the
    /// speed it is dragged down at (m/s, times the helicopter's speed scale when larger than 1).</summary>
    public const float UfoOverpullMetres = 60f, UfoDragSpeed = 12f;

    private float _ufoCeilingOverSea = float.NaN;
    private bool _ufoDragged;

    /// <summary>The winning kraken drags the saucer that pulls against it down to the ship.</summary>
    internal bool UfoDragged => _ufoDragged;

    /// <summary>While a saucer pulls against the kraken the helicopter flies no higher than this, so the tug stays in the
    /// fight's picture; false (and +infinity) otherwise.</summary>
    internal bool UfoCeiling(out float ceiling)
    {
        ceiling = float.PositiveInfinity;
        if (_puller != "ufo" || float.IsNaN(_ufoCeilingOverSea) || _tugState == TugState.None)
        {
            return false;
        }

        ceiling = _ufoCeilingOverSea + _kraken.Helicopters.Heli.SeaLevel;
        return true;
    }

    /// <summary>The saucer's side of the tug: its ceiling worked out once from the fight's picture, and the drag once the
    /// kraken wins with the hatch far over the ship.</summary>
    private void StepAgainstUfo()
    {
        Divuvo.World.Beasts.DivuvoDarazodozHelicopter heli = _kraken.Helicopters.Heli;
        if (float.IsNaN(_ufoCeilingOverSea))
        {
            float zoom = _kraken.SceneCamera.HasSceneInterest ? MathF.Max(1f, _kraken.SceneCamera.SceneInterestScale) : 1f;
            float baseHalfH = _kraken.Scene.View.W / 2f / zoom;
            float f = MathF.Min(MathF.Max(baseHalfH, 20f) * 1.8f, 160f) * 2f;
            float b = _kraken.Scene.ShipMinY;
            if (_kraken.Looks.Drawing is { } view && view.TryGetBodyBounds(out Engine.Graphics.Bounds body))
            {
                b = MathF.Min(b, body.Min.Y);
            }

            float c1 = b + (0.9f * f) - (heli.Scale * MathF.Max(0f, heli.BodyTop));
            float c2 = _kraken.Scene.ShipMaxY + (heli.Scale * (32f + heli.BayDepth));
            _ufoCeilingOverSea = MathF.Max(c1, c2) - heli.SeaLevel;
        }

        if (!_ufoDragged && _tugState == TugState.KrakenWins && heli is { Flying: true, Ability: Divuvo.Features.DivuvoHelicopterAbility.Beam })
        {
            float gap = heli.Hatch.Y - (26f * heli.Scale) - _kraken.Scene.ShipMaxY;
            if (gap >= UfoOverpullMetres)
            {
                _ufoDragged = true;
                _kraken.Neighbours.CameraShake();
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "DIVUVO_KRAKEN ufo dragged hatch={0:0.0} ship_top={1:0.0} gap={2:0.0} depth={3:0.0}",
                    heli.Hatch.Y, _kraken.Scene.ShipMaxY, gap, _kraken.Scene.Sea - _kraken.Scene.ShipCentre.Y));
            }
        }
    }

    internal string Puller => _puller;

    /// <summary>The strongest puller on the ship now and its name; 0 and "" for none.</summary>
    private int PullerNow(IDivuvoSnapshotView? snapshot, out string name)
    {
        // The saucer's beam holding the ship, flown under the player's hand.
        Divuvo.World.Beasts.DivuvoDarazodozHelicopter heli = _kraken.Helicopters.Heli;
        if (heli is { Flying: true, InHand: true, Ability: Divuvo.Features.DivuvoHelicopterAbility.Beam, BeamHolds: true })
        {
            name = "ufo";
            return BeamStrength;
        }

        // The tug's rope, taut from above the ship, on a hull it has not torn yet.
        if (heli is { Flying: true, InHand: true, Ability: Divuvo.Features.DivuvoHelicopterAbility.Hook, ClawHolding: true, TowTaut: true, TowTorn: false }
            && heli.Position.Y > _kraken.Scene.ShipMaxY)
        {
            name = "tow";
            return WeakPullStrength;
        }

        if (_kraken.Clock < _fingerPullUntil)
        {
            name = "finger";
            return WeakPullStrength;
        }

        if (snapshot is not null)
        {
            TornadoRenderSpec[] tornadoes = snapshot.TornadoRenderSpecs;
            int n = (int)Math.Min(snapshot.TornadoRenderCount, (uint)tornadoes.Length);
            float halfShip = (_kraken.Scene.ShipMaxX - _kraken.Scene.ShipMinX) / 2f;
            for (int i = 0; i < n; i++)
            {
                ref readonly TornadoRenderSpec t = ref tornadoes[i];
                if (t.ShowAlpha >= TornadoShownAlpha && MathF.Abs(t.BottomCenterX - _kraken.Scene.ShipCentre.X) <= MathF.Max(10f, t.Width) / 2f + halfShip)
                {
                    name = "tornado";
                    return WeakPullStrength;
                }
            }
        }

        name = string.Empty;
        return 0;
    }

    /// <summary>The tug between the arms and whatever pulls the ship up.</summary>
    internal void StepPullers(float dt, IDivuvoSnapshotView? snapshot)
    {
        if (_ufoDragged && _kraken.Helicopters.Heli is not { Flying: true, Ability: Divuvo.Features.DivuvoHelicopterAbility.Beam })
        {
            _ufoDragged = false;
        }

        int d = 0;
        string name = string.Empty;
        if (_kraken.Mode == KrakenMode.Grip && _kraken.Tear.TearStep < 0 && _kraken.Tear.PreSplitVertex < 0 && _kraken.Clock >= _kraken.GripLostUntil)
        {
            d = PullerNow(snapshot, out name);
        }

        if (d <= 0)
        {
            EndTugState();
            return;
        }

        if (name != _puller)
        {
            // Another puller took over: a saucer that pulls again later has its ceiling worked out afresh.
            _ufoCeilingOverSea = float.NaN;
        }

        _puller = name;
        _pullerStrength = d;
        int e = _kraken.Pull.GripArms();
        TugState state = e < d ? TugState.PullerWins : e == d ? TugState.Stand : TugState.KrakenWins;
        if (state != _tugState)
        {
            _tugState = state;
            _pullerWinsFor = 0f;
            _standY = state == TugState.Stand ? _kraken.Scene.ShipCentre.Y : float.NaN;
            _standKeelY = state == TugState.Stand ? _kraken.Scene.KeelY : float.NaN;
            _kraken.Neighbours.CameraShake();
            Log.Info($"DIVUVO_KRAKEN tug state={state} puller={name} strength={d} holding={e}/{_kraken.ArmCount} clawed={_kraken.Helicopters.ClawedArm} depth={_kraken.Scene.Sea - _kraken.Scene.ShipCentre.Y:0.0}");
        }

        if (name == "ufo")
        {
            StepAgainstUfo();
        }

        if (state == TugState.PullerWins)
        {
            _pullerWinsFor += dt;
            if (_pullerWinsFor >= PullerWinSeconds)
            {
                Log.Info($"DIVUVO_KRAKEN tug won by {name} holding={e}/{_kraken.ArmCount} rise={-_kraken.Scene.SinkSpeed:0.0}");
                EndTugState();
                _kraken.StartRetreat(true, "repelled", DivuvoKrakenHints.EndingRepelled);
            }
        }
        else if (state == TugState.Stand && _kraken.Clock - _standShakeAt >= StandShakeSeconds)
        {
            _standShakeAt = _kraken.Clock;
            _kraken.Neighbours.CameraShake();
        }
    }

    private void EndTugState()
    {
        if (_tugState != TugState.None)
        {
            Log.Info("DIVUVO_KRAKEN tug over state=" + _tugState + " puller=" + _puller);
        }

        _tugState = TugState.None;
        _puller = string.Empty;
        _pullerStrength = 0;
        _pullerWinsFor = 0f;
        _standY = _standKeelY = float.NaN;
        _ufoCeilingOverSea = float.NaN;
    }

    /// <summary>A hauler's finger on the ship: above the deck it pulls for a moment after each sample; let go, it stops.</summary>
    internal void ObserveFinger(ToolPhase phase, Vector2 world)
    {
        if (phase == ToolPhase.End || phase == ToolPhase.Cancel)
        {
            _fingerPullUntil = double.NegativeInfinity;
        }
        else if (world.Y > _kraken.Scene.ShipMaxY - 2f)
        {
            _fingerPullUntil = _kraken.Clock + FingerPullSeconds;
        }
    }

    /// <summary>Eight seconds after the player was told to strike the arms, the lift field is shown as the other way out.</summary>
    internal void StepPullHint()
    {
        if (_kraken.Mode != KrakenMode.Grip)
        {
            _hitHintAt = double.NaN;
            return;
        }

        if (double.IsNaN(_hitHintAt))
        {
            if (_kraken.HintsShown.Contains(DivuvoKrakenHints.HintHit.Id) || _kraken.Neighbours.HintShownBefore(DivuvoKrakenHints.HintHit))
            {
                _hitHintAt = _kraken.Clock;
            }

            return;
        }

        if (_kraken.Clock - _hitHintAt >= PullHintSeconds)
        {
            _kraken.Hints.HintDue(DivuvoKrakenHints.HintPull);
        }
    }

    internal void StepWorldEvents(float dt)
    {
        if (_kraken.Status.SessionId() is null)
        {
            return;
        }

        EnvironmentState environment = _kraken.Status.Environment();
        bool storm = environment.StormActive != 0 || _kraken.WorldHost.Snapshot is { StormRenderState.IsActive: not 0 };
        if (storm && !_stormSeen)
        {
            _kraken.Hints.HintDue(DivuvoKrakenHints.HintStorm);
        }

        _stormSeen = storm;
        if (!double.IsNaN(_rogueOriginX) && _kraken.Scene.OriginX != _rogueOriginX)
        {
            // The world's origin moved under the watch: the front keeps its place in the sea.
            _rogueFrom -= (float)(_kraken.Scene.OriginX - _rogueOriginX);
        }

        _rogueOriginX = _kraken.Scene.OriginX;
        bool rogue = environment.RogueWaveActive != 0;
        if (rogue && !_rogueWas)
        {
            StartRogueWatch(_kraken.Status.SteadyWind());
        }

        _rogueWas = rogue;
        bool near = StepRogueWatch();
        float hull = MathF.Max(_kraken.Scene.Sea, MathF.Max(_kraken.Scene.SeaAt(_kraken.Scene.ShipMinX), _kraken.Scene.SeaAt(_kraken.Scene.ShipMaxX)));
        (bool tsunamiWatched, int impacts) = _kraken.Neighbours.Tsunami;
        bool tsunami = environment.TsunamiActive != 0 || tsunamiWatched;
        if (!tsunami && !near)
        {
            _calmSea = float.IsNaN(_calmSea) ? hull : _calmSea + Math.Clamp(0.25f * dt, 0f, 1f) * (hull - _calmSea);
        }

        int previous = _tsunamiImpactsSeen;
        _tsunamiImpactsSeen = impacts;
        if (!tsunami && previous >= impacts)
        {
            _tsunamiSeen = false;
        }

        if (_kraken.Mode != KrakenMode.Grip || float.IsNaN(_calmSea))
        {
            return;
        }

        float lift = hull - _calmSea;
        if (!_tsunamiSeen)
        {
            string? why = previous < impacts ? "impact" : tsunami && lift >= TsunamiLiftMetres ? "lift" : null;
            if (why is not null)
            {
                _tsunamiSeen = true;
                _tsunamiWhy = why;
                for (int i = 0; i < _kraken.ArmCount; i++)
                {
                    _kraken.LetGoArm(i, "tsunami");
                }

                _kraken.Scare(100f, "tsunami");
                Log.Info($"DIVUVO_KRAKEN tsunami why={why} lift={lift:0.0}");
                return;
            }
        }

        if (near && !_rogueSeen && lift >= RogueLiftMetres)
        {
            _rogueSeen = true;
            int torn = 0;
            for (int i = 0; i < _kraken.ArmCount && torn < RogueArms; i++)
            {
                if (_kraken.LetGoArm(i, "rogue_wave"))
                {
                    torn++;
                }
            }

            Log.Info($"DIVUVO_KRAKEN rogue wave lift={lift:0.0} torn={torn} holding={_kraken.HoldingArms()}/{_kraken.ArmCount}");
        }
    }

    /// <summary>A rogue wave sets off from the upwind edge of the world at the wave speed.</summary>
    private void StartRogueWatch(float wind)
    {
        _rogueAt = _kraken.Clock;
        _rogueWatching = true;
        _rogueDirection = wind >= 0f ? 1f : -1f;
        _rogueSeen = false;
        _rogueFrom = -WorldHalfWidth * _rogueDirection;
        Log.Info($"DIVUVO_KRAKEN rogue wave starts from={_rogueFrom:0} dir={_rogueDirection:0} eta_s={RogueEta():0}");
    }

    /// <summary>Whether the rogue wave's front is at most 250 m short of the ship or already over it.</summary>
    private bool StepRogueWatch()
    {
        if (!_rogueWatching || !_kraken.Scene.ShipKnown)
        {
            return false;
        }

        float front = RogueFront();
        float near = _rogueDirection > 0f ? _kraken.Scene.ShipMinX : _kraken.Scene.ShipMaxX;
        float far = _rogueDirection > 0f ? _kraken.Scene.ShipMaxX : _kraken.Scene.ShipMinX;
        if (_kraken.Clock - _rogueAt > RogueWatchSeconds || _rogueDirection * (front - far) > RoguePast)
        {
            _rogueWatching = false;
            _rogueSeen = false;
            return false;
        }

        return _rogueDirection * (near - front) <= RogueAhead;
    }

    private float RogueFront() => _rogueFrom + _rogueDirection * WaveSpeed * (float)(_kraken.Clock - _rogueAt);

    private float RogueEta()
    {
        if (!_rogueWatching || !_kraken.Scene.ShipKnown)
        {
            return float.NaN;
        }

        float near = _rogueDirection > 0f ? _kraken.Scene.ShipMinX : _kraken.Scene.ShipMaxX;
        return _rogueDirection * (near - RogueFront()) / WaveSpeed;
    }

    internal void ForgetPullers()
    {
        EndTugState();
        _ufoDragged = false;
        _kraken.Helicopters.ForgetHelicopters();
        _fingerPullUntil = double.NegativeInfinity;
        _kraken.GripLostUntil = double.NegativeInfinity;
        _standShakeAt = double.NegativeInfinity;
        _hitHintAt = double.NaN;
        _qaFieldLive = false;
    }

    internal void ForgetWorldEvents()
    {
        _calmSea = float.NaN;
        _rogueSeen = _tsunamiSeen = _rogueWas = _rogueWatching = false;
        _rogueOriginX = double.NaN;
        _tsunamiImpactsSeen = _kraken.Neighbours.Tsunami.Impacts;
        _kraken.Counter.AsteroidsSeen = -1;
    }

    private bool _qaFieldLive;
    private Vector2 _qaFieldStart;

    /// <summary>The test's lift field lies over the ship, laid from <see cref="QaFieldStart"/>.</summary>
    internal bool QaFieldLive => _qaFieldLive;

    internal Vector2 QaFieldStart => _qaFieldStart;

    /// <summary>The test's lift field was taken away with the player's fields (its start within 2.5 m of one).</summary>
    internal void QaFieldTakenAt(Vector2 start)
    {
        if (_qaFieldLive && Vector2.Distance(start, _qaFieldStart) <= 2.5f)
        {
            _qaFieldLive = false;
        }
    }

    /// <summary>Lays a field like the player's over the whole ship, 45 m above its top and 100 m past each end, so a
    /// test can watch the kraken meet a lift it did not make; false when the world refuses it.</summary>
    internal bool PlaceQaPlayerField()
    {
        if (!_kraken.Status.MayTouchWorld() || !_kraken.Scene.ShipKnown)
        {
            return false;
        }

        ulong gesture = _kraken.Neighbours.NextGesture();
        if (gesture == 0)
        {
            return false;
        }

        var a = new Vector2(_kraken.Scene.ShipMinX - 100f, _kraken.Scene.ShipMaxY + 45f);
        var b = new Vector2(_kraken.Scene.ShipMaxX + 100f, a.Y);
        if (!Divuvo.Tools.LiftField.DivuvoLiftFieldGesture.Lay(_kraken.Road.Submit, gesture, a, b, _kraken.Road.TargetShipId))
        {
            return false;
        }

        _qaFieldStart = a;
        _qaFieldLive = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN qa player_field a={0:0.0},{1:0.0} b={2:0.0},{3:0.0}", a.X, a.Y, b.X, b.Y));
        return true;
    }

    /// <summary>Takes the test's field away again with a tap on its start; false when it is not there or the tap is refused.</summary>
    internal bool RemoveQaPlayerField()
    {
        if (!_qaFieldLive || !_kraken.Status.MayTouchWorld())
        {
            return false;
        }

        ulong gesture = _kraken.Neighbours.NextGesture();
        if (gesture == 0)
        {
            return false;
        }

        uint ship = _kraken.Road.TargetShipId;
        if (!_kraken.Road.SubmitOnBehalf(Divuvo.Tools.LiftField.DivuvoLiftFieldGesture.Command(ToolPhase.Begin, gesture, _qaFieldStart, ship)))
        {
            return false;
        }

        _ = _kraken.Road.SubmitOnBehalf(Divuvo.Tools.LiftField.DivuvoLiftFieldGesture.Command(ToolPhase.End, gesture, _qaFieldStart, ship));
        _qaFieldLive = false;
        return true;
    }

    /// <summary>The keel's height where the kraken stands and the calm sea's (NaN before they were read), when the hit
    /// hint showed (NaN before), until when a finger pulls (-infinity: none), and why no tsunami came (empty before).</summary>
    internal (float StandKeelY, double HitHintAt, float CalmSea, double FingerPullUntil, string TsunamiWhy) PullerMarks =>
        (_standKeelY, _hitHintAt, _calmSea, _fingerPullUntil, _tsunamiWhy);
}
