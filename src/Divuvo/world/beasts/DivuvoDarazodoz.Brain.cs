using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.World.Hints;

namespace Divuvo.World.Beasts;

// The brain: sinking and the wreck, the kraken, fear, then the step of the mode; the scheduling of the opening, the
// passes and the attacks; the only way a mode changes; breaking off; leaving; the end of a fight.
internal sealed partial class DivuvoDarazodoz
{
    private void StepBrain(float dt)
    {
        _modeTime += dt;
        float t = VisitTime;
        bool shown = !double.IsNaN(_shownAt);
        if (_host.ShipSunk && double.IsNaN(_sunkAt) && !_beasts.KrakenTookShip)
        {
            _sunkAt = _clock;
        }

        StepVerdict();

        if (!double.IsNaN(_sunkAt) && !_trophyTaken && _mode is not (MegMode.Wreck or MegMode.Carry or MegMode.Leap) && _openingStarted
            && !KrakenAway)
        {
            _acts.StartWreck();
            return;
        }

        if (_qaScareAt > 0f && t >= _qaScareAt && _fightOn && _mode == MegMode.Fin)
        {
            _qaScareAt = -1f;
            _counter.Scare(100f, "launch_extra", breakOff: false);
        }

        if (KrakenAway && YieldsToKraken())
        {
            AbortPass("kraken");
            return;
        }

        if (_fear >= 100f && _mode is not (MegMode.Off or MegMode.Home or MegMode.Away or MegMode.Flee or MegMode.GoHome or MegMode.Wreck
                or MegMode.Carry or MegMode.Leap))
        {
            StartFlee();
            return;
        }

        switch (_mode)
        {
            case MegMode.Home:
            case MegMode.Away:
                StepWaiting(t, shown);
                break;
            case MegMode.Teaser:
                _acts.StepTeaser();
                break;
            case MegMode.Breach:
                _acts.StepBreach();
                break;
            case MegMode.Nudge:
                _acts.StepNudge();
                break;
            case MegMode.FinPass:
                _acts.StepFinPass();
                break;
            case MegMode.DeepPass:
                _acts.StepDeepPass();
                break;
            case MegMode.Warn:
                _acts.StepWarn();
                break;
            case MegMode.Fin:
                _acts.StepFin();
                break;
            case MegMode.Dive:
                _acts.StepDive();
                break;
            case MegMode.WindUp:
                _acts.StepWindUp();
                break;
            case MegMode.Rush:
                _acts.StepRush(dt);
                break;
            case MegMode.Bite:
                _acts.StepBite(dt);
                break;
            case MegMode.Retreat:
                _acts.StepRetreat(t);
                break;
            case MegMode.Circle:
                _acts.StepCircle(t);
                break;
            case MegMode.Flee:
            case MegMode.GoHome:
                _acts.StepGoing();
                break;
            case MegMode.Wreck:
                _acts.StepWreck();
                break;
            case MegMode.Carry:
                _acts.StepCarry();
                break;
            case MegMode.Leap:
                _acts.StepLeap();
                break;
        }
    }

    /// <summary>Whether the current mode breaks off when the kraken wakes.</summary>
    internal bool YieldsToKraken() => _mode switch
    {
        MegMode.Teaser or MegMode.Nudge or MegMode.FinPass or MegMode.DeepPass or MegMode.Warn or MegMode.Fin or MegMode.Dive or MegMode.WindUp
            or MegMode.Rush or MegMode.Bite or MegMode.Circle => true,
        MegMode.Breach => !_air && _step <= 2,
        _ => false,
    };

    /// <summary>At home and away: the opening when its time comes, then the passes, then the attacks.</summary>
    private void StepWaiting(float t, bool shown)
    {
        if (!shown)
        {
            return;
        }

        if (KrakenAway)
        {
            float later = t + 5f;
            if (!_openingStarted)
            {
                _teaserAt = MathF.Max(_teaserAt, later);
            }

            _attackAt = MathF.Max(_attackAt, later);
            _nextPassAt = MathF.Max(_nextPassAt, later);
            return;
        }

        if (!_openingStarted)
        {
            if (t >= _teaserAt)
            {
                StartOpening();
            }

            return;
        }

        if (_fightOver || _trophyTaken || !double.IsNaN(_sunkAt) || _holdWatch.Watching)
        {
            return;
        }

        if (t >= NoAttackSeconds && t >= _attackAt)
        {
            _acts.StartAttack();
        }
        else if (_passesLeft > 0 && t >= _nextPassAt)
        {
            StartPass();
        }
    }

    private void StartOpening()
    {
        _openingStarted = true;
        _size = SizeFor(_scene.ShipLength) * _qaSizeScale;
        Analytics("started");
        switch (_opening)
        {
            case 3:
                _acts.StartBreach();
                break;
            case 5:
                _acts.StartNudge();
                break;
            case 7:
                _acts.StartFinPass(_side, opening: true);
                break;
            default:
                _acts.StartTeaser();
                break;
        }
    }

    private void StartPass()
    {
        _passes++;
        _passesLeft--;
        _side = -_side;
        if (_entry > 1 && _random.Next(3) == 0)
        {
            _acts.StartDeepPass(_side);
        }
        else
        {
            _acts.StartFinPass(_side, opening: false);
        }
    }

    /// <summary>A pass or an opening act is over: away, and the next pass spread over the time left before the attack.</summary>
    internal void EndAct()
    {
        float t = VisitTime;
        Enter(MegMode.Away);
        _alphaGoal = 0f;
        if (_passesLeft > 0)
        {
            float d = MathF.Max(4f, (_attackAt - t - 10f) / (_passesLeft + 1));
            _nextPassAt = t + MathF.Min(10f, d);
        }
        else
        {
            _nextPassAt = float.PositiveInfinity;
        }
    }

    /// <summary>The only way the mode changes once a visit began.</summary>
    internal void Enter(MegMode mode)
    {
        if (_mode == MegMode.Home && mode != MegMode.Home)
        {
            _neighbours.DenLeft();
        }

        if (_mode == MegMode.Warn && mode is not (MegMode.Warn or MegMode.Fin))
        {
            _looks.Audio?.CutWarn();
            _looks.WarnHeard = true;
            _looks.WarnEndsAt = double.NaN;
        }

        _mode = mode;
        _modeTime = 0f;
        _step = 0;
        if (mode is not (MegMode.Breach or MegMode.Leap))
        {
            _air = false;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_DARAZODOZ mode={0} t={1:0.0} pos={2:0.0},{3:0.0} fear={4:0} bites_left={5} side={6}",
            mode, VisitTime, _pos.X, _pos.Y, _fear, _bitesLeft, _side));
    }

    /// <summary>Breaks off the current act: a pass swims off down and away, anything else backs off.</summary>
    internal void AbortPass(string why)
    {
        _aborts++;
        Log.Info("DIVUVO_DARAZODOZ abort why=" + why + " mode=" + _mode + " fear=" + _fear.ToString("0", CultureInfo.InvariantCulture));
        if (_mode is MegMode.Teaser or MegMode.FinPass or MegMode.DeepPass)
        {
            _openingPass = 0;
            _speed = 11f;
            _accel = 10f;
            _target = _pos + new Vector2(30f * _side, -30f);
            EndAct();
            _alphaGoal = 0f;
            return;
        }

        _acts.StartRetreat();
        _attackAt = VisitTime + 2.8f + 6f + 4f * (float)_random.NextDouble();
    }

    private void StartFlee()
    {
        _flights++;
        float sea = SeaAt(_pos.X);
        if (sea - _pos.Y < 16f)
        {
            _acts.SplashAt(_pos.X - FacingSign * 9f * _size, 11f, 1.7f, column: true);
            _looks.Audio?.PlayTailSlap();
        }

        _tailExtra = 1.3f;
        _jawGoal = 0f;
        EndFight("fled", DarazodozHints.EndingFled);
        StartGoing(MegMode.Flee, 15f * SpeedScale);
    }

    internal void StartGoing(MegMode mode, float speed)
    {
        _push.ReleaseNudge();
        if (TryGetDen(out Vector2 mouth, out _, out _) && InFrame(mouth, 0f))
        {
            _target = mouth;
        }
        else
        {
            _target = new Vector2(_scene.Cam.X + DenSide * (1.55f * _scene.BaseHalfW + 18f * _size + 6f), -60f);
        }

        _accel = 12f;
        _speed = speed;
        _silGoal = 0.45f;
        Enter(mode);
    }

    internal void GoHome()
    {
        _push.ReleaseNudge();
        PlaceAtDen();
        _alphaGoal = 0f;
        _fear = 0f;
        Enter(MegMode.Home);
    }

    /// <summary>The bites are over: the ship held once its hull stopped sinking into the sea; a ship that sinks first
    /// gets no verdict, the wreck act follows.</summary>
    private void StepVerdict()
    {
        if (!_holdWatch.Watching)
        {
            return;
        }

        if (!double.IsNaN(_sunkAt) || _host.ShipSunk)
        {
            _holdWatch.Stop();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_DARAZODOZ verdict sunk t={0:0.0}", VisitTime));
            return;
        }

        if (!_holdWatch.Due(_clock))
        {
            return;
        }

        float share = HullUnderSeaShare();
        DivuvoShipHoldVerdict verdict = _holdWatch.Read(_clock, share);
        if (verdict == DivuvoShipHoldVerdict.Waiting)
        {
            return;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_DARAZODOZ verdict {0} t={1:0.0} under={2:0.00} before={3:0.00}",
            verdict == DivuvoShipHoldVerdict.Held ? "held" : "awash", VisitTime, share, _fightFloatShare));
        if (verdict == DivuvoShipHoldVerdict.Held)
        {
            _survived++;
            EndFight("survived", DarazodozHints.EndingSurvived);
            return;
        }

        // Afloat with its deck under the sea: no plaque praises it, and the bites are done.
        bool wasOn = _fightOn;
        _fightOn = false;
        _fightOver = true;
        _lastEnding = "awash";
        if (wasOn)
        {
            Record.NoteFightOver();
        }
    }

    internal float HullUnderSeaShare() =>
        _neighbours.HullVertices is { } vertices ? DivuvoShipHoldWatch.UnderSeaShare(vertices, _seaAt) : float.NaN;

    /// <summary>The fight is over: it remembers the anger, analytics hears the result, the ending hint is due.</summary>
    internal void EndFight(string result, DivuvoWorldHint ending)
    {
        bool wasOn = _fightOn;
        _fightOn = false;
        _fightOver = true;
        _lastEnding = result;
        if (wasOn || result == "trophy")
        {
            Record.NoteFightOver();
        }

        Analytics(result);
        Ending(ending);
    }

    private void Ending(DivuvoWorldHint ending)
    {
        _looks.EndingPending = ending;
        _looks.EndingPendingAt = _clock;
    }

    /// <summary>The kraken's call from the deep brings the megalodon early: the teaser now (if not yet begun), no
    /// passes, and the attack soon after.</summary>
    internal void CallEarly()
    {
        if (!_visitBegun || _session == 0 || _session != _status.SessionId() || _fightOn || _mode == MegMode.Off)
        {
            return;
        }

        float t = VisitTime;
        float wait = 1f;
        if (!_openingStarted)
        {
            _teaserAt = MathF.Min(_teaserAt, t);
            wait = 8f;
        }

        _passesLeft = 0;
        _fightOver = false;
        _attackAt = MathF.Max(t + wait, NoAttackSeconds);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN button calls=megalodon attack_at={0:0.0} t={1:0.0}", _attackAt, t));
    }
}
