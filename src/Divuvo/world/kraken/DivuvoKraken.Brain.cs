using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Localisation;
using Divuvo.Meta.RemoteConfig;
using Divuvo.World.Hints;

namespace Divuvo.World.Kraken;

// The kraken's state machine: asleep in its grotto, alert, rising, gripping, retreating, and taking the ship.
internal sealed partial class DivuvoKraken
{
    public static readonly DivuvoWorldHint HintRise = new("kraken_rise", "bermuda");
    public static readonly DivuvoWorldHint HintHit = new("kraken_hit", "bermuda")
    {
        Pulse = DivuvoWorldHintButton.Tools, IconTool = Divuvo.UI.DivuvoUiToolIconId.Thunderbolt,
    };

    public static readonly DivuvoWorldHint HintPull = new("kraken_pull", "bermuda")
    {
        Pulse = DivuvoWorldHintButton.Tools, IconTool = Divuvo.UI.DivuvoUiToolIconId.LiftField,
    };

    public static readonly DivuvoWorldHint HintStorm = new("kraken_storm", "bermuda");
    public static readonly DivuvoWorldHint HintLast = new("kraken_last", "bermuda");
    public static readonly DivuvoWorldHint HintShallow = new("kraken_shallow", "bermuda");
    public static readonly DivuvoWorldHint HintHolds = new("kraken_holds", "bermuda");
    public static readonly DivuvoWorldHint EndingRepelled = new("kraken_end_repelled", "bermuda");
    public static readonly DivuvoWorldHint EndingTaken = new("kraken_end_taken", "bermuda");
    public static readonly DivuvoWorldHint EndingAsh = new("kraken_end_ash", "bermuda");

    public const float HintGapSeconds = 8f, HintKeepSeconds = 8f, EndingKeepSeconds = 6f;

    private void StepBrain(float dt)
    {
        StepPlan();
        switch (_mode)
        {
            case DivuvoHost.KrakenMode.Asleep:
                StepAsleep(dt);
                break;
            case DivuvoHost.KrakenMode.Alert:
                StepAlert();
                break;
            case DivuvoHost.KrakenMode.Grip:
                StepGrip(dt);
                break;
            case DivuvoHost.KrakenMode.Retreat:
                StepRetreat();
                break;
            case DivuvoHost.KrakenMode.Half:
                StepHalf(_shotSnapshot);
                break;
            case DivuvoHost.KrakenMode.Take:
                StepTake();
                break;
        }
    }

    private void StepPlan()
    {
        if (_qaPlan is { } plan && !_qaPlanDone && _mode == DivuvoHost.KrakenMode.Asleep && _shipKnown && !double.IsNaN(_shownAt)
            && _clock - _shownAt >= _qaAt)
        {
            _qaPlanDone = true;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN plan={0} at={1:0.0}", plan, _clock - _shownAt));
            _fightOn = true;
            if (plan == "wake")
            {
                StartAlert(true);
            }
            else
            {
                _record.NoteEntry();
                StartRise();
            }
        }

        if (_qaRepelAt >= 0f && !_qaRepelDone && _mode == DivuvoHost.KrakenMode.Grip && _fightSeconds >= _qaRepelAt)
        {
            _qaRepelDone = true;
            Scare(100f, "launch_extra");
        }
    }

    private void StepAsleep(float dt)
    {
        if (_clock < _quietUntil)
        {
            _zoneSeconds = 0f;
            return;
        }

        _ownSunkAt = double.NaN;
        if (ShipInZone(out bool whole))
        {
            _zoneSeconds += dt;
            if (_zoneSeconds >= ZoneSecondsToWake(WakeSecondsNow(whole)))
            {
                StartAlert(false);
            }
        }
        else
        {
            _zoneSeconds = 0f;
        }
    }

    /// <summary>The kraken wakes: bubbles and a shaking camera for the alert's seconds, then it rises.</summary>
    private void StartAlert(bool fromButton)
    {
        _fromButton = fromButton;
        _fightSeconds = 0f;
        _fightOn = true;
        _fear = 0f;
        _alertShaken = false;
        _bubbleAt = _clock;
        _record.NoteEntry();
        Enter(DivuvoHost.KrakenMode.Alert);
        Analytics(fromButton ? "called" : "woke");
        _host.Shake(0.6f);
        HintDue(HintRise);
    }

    public float AlertDuration => _fromButton ? ButtonAlertSeconds : AlertSeconds;

    private void StepAlert()
    {
        double t = Seconds;
        float d = AlertDuration;
        if (_clock >= _bubbleAt)
        {
            float k = (float)Math.Clamp(t / d, 0.0, 1.0);
            _bubbleAt = _clock + 0.35 - 0.23 * k;
            EmitBubbles(2);
        }

        if (!_alertShaken && t > (_fromButton ? 3.0 : 6.0))
        {
            _alertShaken = true;
            _host.Shake(0.8f);
        }

        if (t >= d)
        {
            StartRise();
        }
    }

    private void StartRise()
    {
        PlanArms();
        Enter(DivuvoHost.KrakenMode.Rise);
        Analytics("rise");
        BeginClip();
    }

    private void StepGrip(float dt)
    {
        _fightSeconds += dt;
        if (!_shipKnown)
        {
            StartRetreat(false, "lost", EndingAsh);
            return;
        }

        if (_fear >= 100f || (HoldingArms() == 0 && !ArmsComing() && !ArmsWillRegrip() && _clock >= _gripLostUntil))
        {
            StartRetreat(true, "repelled", EndingRepelled);
            return;
        }

        if (StepPreSplit(_shotSnapshot))
        {
            return;
        }

        float depth = _sea - _shipCentre.Y;
        if (!_lastChanceShown && depth >= LastChanceMetres)
        {
            _lastChanceShown = true;
            Notice(HintLast);
        }

        if (depth >= _config().NoReturnMetres)
        {
            StartTake(false);
            return;
        }

        if (HullSplit(_shotSnapshot, out int dragged, out int saved))
        {
            StartHalf(dragged, saved, _shotSnapshot);
        }
        else
        {
            StepTug(dt, _shotSnapshot);
        }
    }

    /// <summary>An arm let go lately and will strike again: the grip is not lost while it waits.</summary>
    private bool ArmsWillRegrip()
    {
        for (int i = 0; i < _armCount; i++)
        {
            if (_arms[i].Active && _arms[i].LetGoUntil > 0 && _fear < RegripFear)
            {
                return true;
            }
        }

        return false;
    }

    private void StartRetreat(bool ink, string result, DivuvoWorldHint ending)
    {
        if (result == "repelled")
        {
            _record.NoteRepelled();
        }
        else
        {
        }

        _fightOn = false;
        _lastEnding = result;
        ReleaseField();
        EndTear();
        _tugOn = false;
        for (int i = 0; i < _armCount; i++)
        {
            ref DivuvoKrakenArm arm = ref _arms[i];
            if (arm.Active && arm.Phase is not (DivuvoKrakenArmPhase.Hidden or DivuvoKrakenArmPhase.Release))
            {
                SetArmPhase(i, DivuvoKrakenArmPhase.Release);
            }

            arm.LetGoUntil = 0;
        }

        if (ink)
        {
            _inkAt = _clock;
            _inkPlace = _eye + new Vector2(0f, 0.15f * _bodyLength);
            _sounds?.PlayInk();
        }

        _sounds?.PlayLeave();
        _visibilityGoal = 0f;
        _eyeVel = new Vector2(0f, -4f);
        _eyeGlowGoal = 1f;
        _releasedAt = _clock;
        _glowUntil = _clock + 3.0;
        _holdAfloatUntil = _clock + 20.0;
        Enter(DivuvoHost.KrakenMode.Retreat);
        Analytics(result);
        Ending(ending);
        _quietUntil = _clock + QuietSeconds;
    }

    private void StepRetreat()
    {
        double t = Seconds;
        if (_clock >= _glowUntil)
        {
            _eyeGlowGoal = 0f;
        }

        bool away = MathF.Abs(_eye.X - _camCentre.X) >= _bodyLength + _view.Z / 2f || MathF.Abs(_eye.Y - _camCentre.Y) >= _bodyLength + _view.W / 2f;
        if (t >= 4.5 || (t >= 3.2 && away))
        {
            GoHome();
        }
    }

    private Vector2 _camCentre => new(_view.X + _view.Z / 2f, _view.Y + _view.W / 2f);

    private void GoHome()
    {
        EndMood();
        ReleaseField();
        StopDrag(_shotSnapshot);
        EndTear();
        ClearArms();
        _fightOn = false;
        _visibility = _visibilityGoal = _eyeOpen = _eyeOpenGoal = _eyeGlow = _eyeGlowGoal = 0f;
        _zoneSeconds = 0f;
        _quietUntil = Math.Max(_quietUntil, _clock + QuietSeconds);
        Enter(DivuvoHost.KrakenMode.Asleep);
    }

    private void StartTake(bool own)
    {
        _fightOn = false;
        _lastEnding = own ? "taken_own" : "taken";
        _takeStep = 0;
        _takeOwn = own;
        _takeX = _shipCentre.X;
        _takeWood = ShipIsWooden(_shotSnapshot);
        _takeSoundDone = false;
        if (own)
        {
            // A ship that sank by itself: the kraken shows at once, its arms already round the hull, and takes it.
            PlanArms();
            for (int i = 0; i < _armCount; i++)
            {
                ref DivuvoKrakenArm arm = ref _arms[i];
                arm.Vertex = PickHoldPoint(arm.Slot, _shotSnapshot);
                arm.Phase = DivuvoKrakenArmPhase.Grip;
                arm.PhaseAt = _clock;
                PlaceArm(i, _shotSnapshot);
            }

            _visibilityGoal = _eyeOpenGoal = _eyeGlowGoal = 1f;
            _eye = FightEyePlace() - new Vector2(0f, 40f);
        }

        _pullWanted = true;
        _holdDeep = false;
        _camera.Take(new Vector2(_camCentre.X, _sea - MathF.Min(MathF.Max(0f, _sea - _camCentre.Y), 170f)), _view.W / 2f, _view.Z / MathF.Max(1f, _view.W));
        Enter(DivuvoHost.KrakenMode.Take);
        Analytics(_lastEnding);
    }

    private bool _takeSoundDone, _takeWood;

    private void StepTake()
    {
        double t = Seconds;
        if (_takeStep == 0)
        {
            if (!_takeSoundDone && t >= 0.5)
            {
                _takeSoundDone = true;
                _host.Shake(0.5f);
                _sounds?.PlayCrush(_takeWood);
            }

            if (t >= 2.2)
            {
                _record.AddTaken(_host.ShipId);
                _takeStep = 1;
                _pileFallAt = _clock;
                _cutAt = _clock;
                if (TryGetPileFloor(out Vector2 pile) && TryGetGrotto(out Vector2 mouth, out _, out _))
                {
                    _camera.Take((pile + mouth) * 0.5f + new Vector2(0f, 22f), 62f, _view.Z / MathF.Max(1f, _view.W));
                }
            }
        }
        else if (_takeStep == 1 && t >= 4.8)
        {
            _takeStep = 2;
            _tookShip = true;
            _sunkCause = "kraken";
            _cutAt = _clock;
            Ending(EndingTaken);
            _holdDeep = true;
            _pullWanted = false;
            RemoveFieldNow();
            _fieldSwitchAt = _clock + 0.3;
            ClearArms();
            _visibility = _visibilityGoal = 0f;
            float h = MathF.Max(40f, _view.W / 2f);
            _camera.Take(new Vector2(_takeX, SeaAt(_takeX) + 0.1f * h), h, _view.Z / MathF.Max(1f, _view.W));
            _camera.LetGoAfterOneFrame();
            Log.Info("DIVUVO_KRAKEN taken ship=" + _host.ShipId + " own=" + (_takeOwn ? "1" : "0") + " record=" + _record.Describe());
        }
        else if (_takeStep == 2 && t >= 6.3)
        {
            _fightOn = false;
            ClearArms();
            _zoneSeconds = 0f;
            _quietUntil = _clock + QuietSeconds;
            Enter(DivuvoHost.KrakenMode.Asleep);
        }
    }

    /// <summary>The world's "From the deep" key: it calls the kraken when the ship is near enough the abyss; over a
    /// shallow refuge it only says so.</summary>
    public void ButtonPressed()
    {
        if (!_shipKnown || _mode != DivuvoHost.KrakenMode.Asleep)
        {
            Log.Info("DIVUVO_KRAKEN button ignored mode=" + _mode + " ship=" + (_shipKnown ? "1" : "0"));
            return;
        }

        if (ShallowRefugeAt(_shipCentre.X))
        {
            Notice(HintShallow);
            Log.Info("DIVUVO_KRAKEN button shallow");
            return;
        }

        float toLip = ShipToLip();
        double reach = _config().EdgeMetres;
        bool beyond = _abyssSide * (_shipCentre.X - _farX) > 0f;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN button to_lip={0:0.0} reach={1:0} beyond={2}", toLip, reach, beyond ? 1 : 0));
        if (toLip > reach || beyond)
        {
            Notice(HintShallow);
            return;
        }

        _quietUntil = double.NegativeInfinity;
        StartAlert(true);
    }

    /// <summary>The grotto's mouth and inside in the session's coordinates, and the side it opens to.</summary>
    private bool TryGetGrotto(out Vector2 mouth, out Vector2 inside, out float facing)
    {
        if (Beasts is not { KrakenGrotto: { } grotto } beasts)
        {
            mouth = inside = Vector2.Zero;
            facing = -1f;
            return false;
        }

        mouth = new Vector2(_lipX + grotto.Mouth.X - beasts.DropOffX, -grotto.Mouth.Y);
        inside = new Vector2(_lipX + grotto.Inside.X - beasts.DropOffX, -grotto.Inside.Y);
        facing = grotto.Facing >= 0f ? 1f : -1f;
        return true;
    }

    private bool TryGetPileFloor(out Vector2 floor)
    {
        floor = Vector2.Zero;
        if (Beasts is not { } beasts || float.IsNaN(beasts.KrakenPileX))
        {
            return false;
        }

        float x = _lipX + beasts.KrakenPileX - beasts.DropOffX;
        floor = new Vector2(x, -SeabedDepthAt(x));
        return true;
    }

    // The hints: a hint shows once ever, a notice each time, an ending even soon after another hint.

    private void HintDue(DivuvoWorldHint hint)
    {
        if (_hintPending != hint && !_host.HintShownBefore(hint))
        {
            _hintPending = hint;
            _hintPendingAt = _clock;
        }
    }

    private void Notice(DivuvoWorldHint notice)
    {
        _noticePending = notice;
        _noticePendingAt = _clock;
    }

    private void Ending(DivuvoWorldHint ending)
    {
        _endingPending = ending;
        _endingPendingAt = _clock;
    }

    private void UpdateHints()
    {
        if (_endingPending is not null && _clock - _endingPendingAt > EndingKeepSeconds)
        {
            _endingPending = null;
        }

        if (_noticePending is not null && _clock - _noticePendingAt > HintKeepSeconds)
        {
            _noticePending = null;
        }

        if (_hintPending is not null && _clock - _hintPendingAt > HintKeepSeconds)
        {
            _hintPending = null;
        }

        if ((_endingPending ?? _noticePending ?? _hintPending) is null)
        {
            return;
        }

        bool quiet = _host.HintsQuiet(SessionSeconds);
        switch (HintToShow(_endingPending?.Id, _noticePending is not null, _hintPending is not null, quiet, _host.PlaqueHintId, _host.PlaqueOnScreen,
                    _clock - _hintLastShown))
        {
            case HintSlot.Ending:
                Show(_endingPending!, false);
                _endingPending = null;
                break;
            case HintSlot.Notice:
                Show(_noticePending!, false);
                _noticePending = null;
                break;
            case HintSlot.Hint:
                if (!_host.HintShownBefore(_hintPending!))
                {
                    Show(_hintPending!, true);
                }

                _hintPending = null;
                break;
        }
    }

    internal enum HintSlot
    {
        None,
        Ending,
        Notice,
        Hint,
    }

    /// <summary>Which pending item the plaque takes now. An ending goes at once, though never over itself or another
    /// ending still on screen; a notice, then a hint, only on an empty plaque and at least the gap after the last
    /// kraken hint.</summary>
    internal static HintSlot HintToShow(string? ending, bool notice, bool hint, bool quiet, string? plaqueHint, bool plaqueOnScreen,
        double sinceLastShown)
    {
        if (!quiet)
        {
            return HintSlot.None;
        }

        if (ending is not null)
        {
            bool blocked = plaqueHint == ending || (plaqueOnScreen && plaqueHint is not null && plaqueHint.StartsWith("kraken_end", StringComparison.Ordinal));
            return blocked ? HintSlot.None : HintSlot.Ending;
        }

        if (plaqueHint is not null || plaqueOnScreen || sinceLastShown < HintGapSeconds)
        {
            return HintSlot.None;
        }

        return notice ? HintSlot.Notice : hint ? HintSlot.Hint : HintSlot.None;
    }

    private void Show(DivuvoWorldHint hint, bool rules)
    {
        _host.ShowHint(hint, SessionSeconds, rules);
        _hintsShown.Add(hint.Id);
        _hintLastShown = _clock;
    }

    /// <summary>The depth gauge's text for a depth: rounded to 50 m, thousands parted by a narrow no-break space.</summary>
    public static string DepthGaugeText(float depth)
    {
        double rounded = Math.Round(Math.Max(0f, depth) / 50.0) * 50.0;
        string number = rounded.ToString("#,0", CultureInfo.InvariantCulture).Replace(",", "\u202F", StringComparison.Ordinal);
        return string.Format(CultureInfo.InvariantCulture, ReferenceUiText.T("world_kraken_depth"), number);
    }

    /// <summary>Frightens the kraken; at 100 it lets go and leaves.</summary>
    public void Scare(float amount, string why)
    {
        _fear = Math.Clamp(_fear + amount, 0f, 100f);
        _lastHit = why;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN hit why={0} fear={1:0} holding={2}/{3}", why, _fear, HoldingArms(), _armCount));
    }
}
