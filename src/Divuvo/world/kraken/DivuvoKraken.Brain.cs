/*
 * Moves the kraken from mode to mode and fires the side effects of each change. StepBrain first
 * runs the option-driven StepPlan, then the step for the current mode; each Step method watches
 * its clocks and calls a Start method or GoHome when its time or condition comes. Those set up
 * shared state (_fear, _quietUntil, the arms, pull, tear and camera) and call Enter, so the next
 * mode finds its numbers ready. A visit runs through alert, rise and grip, then ends in a retreat
 * or a take, both of which lead back to Asleep with a quiet spell. ButtonPressed and Scare feed
 * the same state from outside the step.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Localisation;
using Divuvo.Meta.RemoteConfig;
using Divuvo.World.Fish;
using Divuvo.World.Hints;

namespace Divuvo.World.Kraken;

// The kraken's state machine: asleep in its grotto, alert, rising, gripping, retreating, and taking the ship.
internal sealed partial class DivuvoKraken
{
    private void StepBrain(float dt)
    {
        // Runs before the switch, so a mode it enters or a fear it raises is acted on in this same
        // call. Rise has no case below, so this switch does not end a rise.
        StepPlan();
        switch (_mode)
        {
            case KrakenMode.Asleep:
                StepAsleep(dt);
                break;
            case KrakenMode.Alert:
                StepAlert();
                break;
            case KrakenMode.Grip:
                StepGrip(dt);
                break;
            case KrakenMode.Retreat:
                StepRetreat();
                break;
            case KrakenMode.Half:
                _tear.StepHalf(_shots.ShotSnapshot);
                break;
            case KrakenMode.Take:
                StepTake();
                break;
        }
    }

    private void StepPlan()
    {
        // The plan waits for a known ship and for _shownAt to be set (NaN means not yet), then
        // fires once, QaAt seconds after it.
        if (_options.Plan is { } plan && !_qaPlanDone && _mode == KrakenMode.Asleep && _scene.ShipKnown && !double.IsNaN(_shownAt)
            && _clock - _shownAt >= _options.QaAt)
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
                // StartRise neither notes the entry nor sets _fightOn, as StartAlert does, so
                // skipping the alert has to do both here.
                _record.NoteEntry();
                StartRise();
            }
        }

        // A negative time switches this option off. The full 100 of fear makes StepGrip, later in
        // the same call, start the retreat.
        if (_options.QaRepelAt >= 0f && !_qaRepelDone && _mode == KrakenMode.Grip && _fightSeconds >= _options.QaRepelAt)
        {
            _qaRepelDone = true;
            Scare(100f, "launch_extra");
        }

        if (_options.QaTugAt >= 0f && !_qaTugDone && _mode == KrakenMode.Grip && _fightSeconds >= _options.QaTugAt)
        {
            _qaTugDone = true;
            _ = _pullers.PlaceQaPlayerField();
        }

        if (_pullers.QaFieldLive && _mode == KrakenMode.Half && Seconds >= 2.0 && !_drag.Dragging)
        {
            _ = _pullers.RemoveQaPlayerField();
        }
    }

    private void StepAsleep(float dt)
    {
        // Time in the zone does not build up during the quiet spell, so a ship that waits there
        // must still serve the full waking time afterwards.
        if (_clock < _quietUntil)
        {
            _zoneSeconds = 0f;
            return;
        }

        // A ship that sank by itself over the abyss is the kraken's too: it comes for it once it has lain there 10 s
        // or gone 200 m deep.
        if (_host.ShipSunk)
        {
            float x = _scene.ShipCentre.X;
            // Multiplying by AbyssSide lets one test serve both directions: the ship must be past
            // the lip but short of the far edge. With side 1, lip 100 and far edge 400, x = 250
            // gives 150 > 0 and -150 < 0, so it counts; with side -1 and edges -100 and -400, x =
            // -250 gives the same two numbers.
            bool overAbyss = _scene.AbyssSide * (x - _scene.LipX) > 0f && _scene.AbyssSide * (x - _scene.FarX) < 0f;
            // A wreck already taken is not claimed again, and one that drifts off the abyss loses
            // its waiting time.
            if (_tookShip || !overAbyss)
            {
                _ownSunkAt = double.NaN;
                return;
            }

            // NaN marks that no wait has begun, so the start time is stamped once and not moved by
            // later steps.
            if (double.IsNaN(_ownSunkAt))
            {
                _ownSunkAt = _clock;
            }

            if (_clock - _ownSunkAt >= OwnSinkSeconds || _scene.Sea - _scene.ShipCentre.Y >= OwnSinkDepth)
            {
                StartTake(true);
            }

            return;
        }

        _ownSunkAt = double.NaN;
        // The stay must be unbroken, because leaving the zone sets the count back to zero. The
        // time needed is worked out anew each step and depends on the whole flag from the zone
        // test.
        if (_scene.ShipInZone(out bool whole))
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
        // What the last fight left behind is cleared here, so old fear cannot cut the new grip
        // short. Setting _bubbleAt to now lets the first StepAlert emit bubbles at once.
        _fightSeconds = 0f;
        _fightOn = true;
        _fear = 0f;
        _alertShaken = false;
        _bubbleAt = _clock;
        _record.NoteEntry();
        Enter(KrakenMode.Alert);
        Analytics(fromButton ? "called" : "woke");
        Fright(1.4f);
        _neighbours.CameraShake();
        _hints.HintDue(DivuvoKrakenHints.HintRise);
    }

    /// <summary>Once a second while it wakes, rises and grips, the kraken frightens the fish round the view.</summary>
    private void StepFish()
    {
        if (_mode is not (KrakenMode.Alert or KrakenMode.Rise or KrakenMode.Grip))
        {
            return;
        }

        // A next time more than a second ahead belongs to an earlier session whose clock ran further.
        if (_clock < _fishAt && _fishAt - _clock <= 1.0)
        {
            return;
        }

        _fishAt = _clock + 1.0;
        Fright(1f);
    }

    /// <summary>Two frights of the fish from under the view, left and right of its middle, reaching past its
    /// edges.</summary>
    internal void Fright(float strength)
    {
        if (!_neighbours.FishLive)
        {
            return;
        }

        Vector4 view = _scene.View;
        float halfW = view.Z / 2f, halfH = view.W / 2f;
        // The two centres lie 15 m below the view's lower edge. For a view 200 by 100 the radius
        // is 1.4 * 100 = 140 and the centres sit 40 either side of the middle, so the frights
        // reach 180 sideways where the view ends at 100.
        float x = view.X + halfW, y = view.Y - 15f, radius = 1.4f * MathF.Max(halfW, halfH);
        _neighbours.FrightenFish(OwnFishEventKind.Kraken, new Vector2(x - (0.4f * halfW), y), radius, strength);
        _neighbours.FrightenFish(OwnFishEventKind.Kraken, new Vector2(x + (0.4f * halfW), y), radius, strength);
    }

    public float AlertDuration => _fromButton ? ButtonAlertSeconds : AlertSeconds;

    private void StepAlert()
    {
        double t = Seconds;
        float d = AlertDuration;
        if (_clock >= _bubbleAt)
        {
            // Bubbles come faster as the alert runs out: the gap is 0.35 s at the start, 0.235 s
            // halfway and 0.12 s at the end.
            float k = (float)Math.Clamp(t / d, 0.0, 1.0);
            _bubbleAt = _clock + 0.35 - 0.23 * k;
            _looks.EmitBubbles(2);
        }

        // StartAlert gives the first shake; this is the second, earlier for a call by button,
        // whose alert has its own length.
        if (!_alertShaken && t > (_fromButton ? 3.0 : 6.0))
        {
            _alertShaken = true;
            _neighbours.CameraShake();
        }

        if (t >= d)
        {
            StartRise();
        }
    }

    private void StartRise()
    {
        // The arms are planned before the mode changes, so a rise never begins with the arms of an
        // earlier visit.
        PlanArms();
        Enter(KrakenMode.Rise);
        Analytics("rise");
        _shots.BeginClip();
    }

    private void StepGrip(float dt)
    {
        _fightSeconds += dt;
        // The order of the checks decides who wins: a lost ship ends the fight first, then a
        // repelled kraken, then the tear, and only then the depth. A kraken scared to 100 in the
        // same step as the ship passes the point of no return therefore still lets go.
        if (!_scene.ShipKnown)
        {
            StartRetreat(false, "lost", DivuvoKrakenHints.EndingAsh);
            return;
        }

        // No holding arm is not enough to count as repelled: arms may still be on their way, or a
        // blow may have loosened the whole grip until _gripLostUntil.
        if (_fear >= 100f || (HoldingArms() == 0 && !ArmsComing() && _clock >= _gripLostUntil))
        {
            StartRetreat(true, "repelled", DivuvoKrakenHints.EndingRepelled);
            return;
        }

        // A true result ends this step, so neither the depth checks nor the tug run in it.
        if (_tear.StepPreSplit(_shots.ShotSnapshot))
        {
            return;
        }

        float depth = _scene.Sea - _scene.ShipCentre.Y;
        if (!_lastChanceShown && depth >= LastChanceMetres)
        {
            _lastChanceShown = true;
            _hints.Notice(DivuvoKrakenHints.HintLast);
        }

        // Past this depth the fight is decided and the ship is taken. The last-chance notice above
        // is tested first, so it still shows if both depths are crossed in one step.
        if (depth >= _config().NoReturnMetres)
        {
            StartTake(false);
            return;
        }

        if (_tear.HullSplit(_shots.ShotSnapshot, out int dragged, out int saved))
        {
            _tear.StartHalf(dragged, saved, _shots.ShotSnapshot);
        }
        else
        {
            _tear.StepTug(dt, _shots.ShotSnapshot);
        }
    }

    internal void StartRetreat(bool ink, string result, DivuvoWorldHint ending)
    {
        // The result text is also the stored ending and the analytics event, and only the exact
        // word "repelled" is counted in the record.
        if (result == "repelled")
        {
            _record.NoteRepelled();
        }

        _fightOn = false;
        _lastEnding = result;
        _pull.ReleaseField();
        _tear.EndTear();
        _tear.TugOn = false;
        for (int i = 0; i < _armCount; i++)
        {
            ref DivuvoKrakenArm arm = ref _arms[i];
            // Hidden arms have nothing to let go, and arms already releasing must not have their
            // release started afresh.
            if (arm.Active && arm.Phase is not (DivuvoKrakenArmPhase.Hidden or DivuvoKrakenArmPhase.Release))
            {
                SetArmPhase(i, DivuvoKrakenArmPhase.Release);
            }

            arm.LetGoUntil = 0;
        }

        if (ink)
        {
            _inkAt = _clock;
            _looks.InkPlace = _eye + new Vector2(0f, 0.15f * _scene.BodyLength);
            _looks.Sounds?.PlayInk();
        }

        _looks.Sounds?.PlayLeave();
        // Only goals and a downward speed are set here, so the body fades and sinks over the
        // retreat rather than vanishing. The eye glows until _glowUntil, 3 s on, when StepRetreat
        // turns its goal to zero.
        _visibilityGoal = 0f;
        _eyeVel = new Vector2(0f, -4f);
        _eyeGlowGoal = 1f;
        _releasedAt = _clock;
        _glowUntil = _clock + 3.0;
        _holdAfloatUntil = _clock + 20.0;
        Enter(KrakenMode.Retreat);
        Analytics(result);
        _hints.Ending(ending);
        _quietUntil = _clock + QuietSeconds;
    }

    private void StepRetreat()
    {
        double t = Seconds;
        if (_clock >= _glowUntil)
        {
            _eyeGlowGoal = 0f;
        }

        // Away means the eye is a whole body length outside the view on either axis, so no part of
        // the body should be cut off in sight. That lets the retreat end at 3.2 s; otherwise it
        // ends at 4.5 s whatever the view shows.
        bool away = MathF.Abs(_eye.X - _camCentre.X) >= _scene.BodyLength + _scene.View.Z / 2f || MathF.Abs(_eye.Y - _camCentre.Y) >= _scene.BodyLength + _scene.View.W / 2f;
        if (t >= 4.5 || (t >= 3.2 && away))
        {
            GoHome();
        }
    }

    private Vector2 _camCentre => new(_scene.View.X + _scene.View.Z / 2f, _scene.View.Y + _scene.View.W / 2f);

    internal void GoHome()
    {
        // Everything that acts on the ship is let go before Asleep is entered, whichever mode the
        // call came from, since StepAsleep steps neither pull, drag nor tear.
        _temper.EndMood();
        _pull.ReleaseField();
        _drag.StopDrag(_shots.ShotSnapshot);
        _tear.EndTear();
        ClearArms();
        _fightOn = false;
        _visibility = _visibilityGoal = _eyeOpen = _eyeOpenGoal = _eyeGlow = _eyeGlowGoal = 0f;
        _zoneSeconds = 0f;
        // The later of the two times stands, so going home can lengthen a quiet spell but not
        // shorten it.
        _quietUntil = Math.Max(_quietUntil, _clock + QuietSeconds);
        Enter(KrakenMode.Asleep);
    }

    private void StartTake(bool own)
    {
        _fightOn = false;
        _lastEnding = own ? "taken_own" : "taken";
        _takeStep = 0;
        _takeOwn = own;
        _takeX = _scene.ShipCentre.X;
        // The hull's material is read while the take begins and kept for the crush sound that
        // StepTake plays half a second later.
        _takeWood = DivuvoKrakenLooks.ShipIsWooden(_shots.ShotSnapshot);
        _takeSoundDone = false;
        if (own)
        {
            // A ship that sank by itself: the kraken shows at once, its arms already round the hull, and takes it.
            PlanArms();
            // This take skips the rise, so the arms are put straight into Grip with a hold point,
            // a start time and a place. The eye starts 40 m below its fighting place.
            for (int i = 0; i < _armCount; i++)
            {
                ref DivuvoKrakenArm arm = ref _arms[i];
                arm.Vertex = PickHoldPoint(arm.Slot, _shots.ShotSnapshot);
                arm.Phase = DivuvoKrakenArmPhase.Grip;
                arm.PhaseAt = _clock;
                PlaceArm(i, _shots.ShotSnapshot);
            }

            _visibilityGoal = _eyeOpenGoal = _eyeGlowGoal = 1f;
            _eye = FightEyePlace() - new Vector2(0f, 40f);
        }

        _pull.PullWanted = true;
        _pull.HoldDeep = false;
        // The camera's centre keeps its x, while its depth is held between the sea's surface and
        // 170 m: a view centred 250 m down starts from 170, one above the water from 0. The floor
        // of 1 under the division guards against a view of no height.
        _shots.Camera.Take(new Vector2(_camCentre.X, _scene.Sea - MathF.Min(MathF.Max(0f, _scene.Sea - _camCentre.Y), 170f)), _scene.View.W / 2f, _scene.View.Z / MathF.Max(1f, _scene.View.W));
        Enter(KrakenMode.Take);
        Analytics(_lastEnding);
    }

    private bool _takeSoundDone, _takeWood, _pileImpactMade;
    private int _pileImpacts;

    /// <summary>How many takes put the wreck down on the pile with a puff of silt.</summary>
    internal int PileImpacts => _pileImpacts;

    private void StepTake()
    {
        double t = Seconds;
        // The wreck comes down on the pile: silt puffs up off its floor.
        if (_takeStep == 1 && !_pileImpactMade && t >= 3.4 && TryGetPileFloor(out Vector2 floor))
        {
            _pileImpactMade = true;
            _pileImpacts++;
            _world.Presentation?.SiltPuffs.EmitImpact(floor.X, floor.Y + 4f, 0.8f, 12f, 4, dry: false);
        }

        if (_takeStep == 0)
        {
            if (!_takeSoundDone && t >= 0.5)
            {
                _takeSoundDone = true;
                _neighbours.CameraShake();
                _looks.Sounds?.PlayCrush(_takeWood);
            }

            // The ship enters the record here, before its wreck falls, so the drawn pile already
            // counts it. _pileFallAt starts the fall and _cutAt the dark flash that hides the
            // camera's jump to the pile.
            if (t >= 2.2)
            {
                _record.AddTaken(_neighbours.ShipId);
                _takeStep = 1;
                _pileImpactMade = false;
                _pileFallAt = _clock;
                _cutAt = _clock;
                if (TryGetPileFloor(out Vector2 pile) && TryGetGrotto(out Vector2 mouth, out _, out _))
                {
                    _shots.Camera.Take((pile + mouth) * 0.5f + new Vector2(0f, 22f), 62f, _scene.View.Z / MathF.Max(1f, _scene.View.W));
                }
            }
        }
        else if (_takeStep == 1 && t >= 4.8)
        {
            _takeStep = 2;
            // From here StepAsleep leaves this wreck alone. Without the flag the sunken ship could
            // be taken again after the quiet spell.
            _tookShip = true;
            _tear.SunkCause = "kraken";
            _cutAt = _clock;
            _neighbours.CountShipSank();
            _hints.Ending(DivuvoKrakenHints.EndingTaken);
            _pull.HoldDeep = true;
            _pull.PullWanted = false;
            _pull.RemoveFieldNow();
            _pull.FieldSwitchAt = _clock + 0.3;
            ClearArms();
            _visibility = _visibilityGoal = 0f;
            // The last cut goes back to the surface where the take began, at least 40 m to each
            // side of the centre in height, and the camera is then let go after one frame.
            float h = MathF.Max(40f, _scene.View.W / 2f);
            _shots.Camera.Take(new Vector2(_takeX, _scene.SeaAt(_takeX) + 0.1f * h), h, _scene.View.Z / MathF.Max(1f, _scene.View.W));
            _shots.Camera.LetGoAfterOneFrame();
            Log.Info("DIVUVO_KRAKEN taken ship=" + _neighbours.ShipId + " own=" + (_takeOwn ? "1" : "0") + " record=" + _record.Describe());
        }
        else if (_takeStep == 2 && t >= 6.3)
        {
            _fightOn = false;
            ClearArms();
            _zoneSeconds = 0f;
            _quietUntil = _clock + QuietSeconds;
            Enter(KrakenMode.Asleep);
        }
    }

    /// <summary>The world's "From the deep" key: it calls the kraken when the ship is near enough the abyss; over a
    /// shallow refuge it only says so.</summary>
    public void ButtonPressed()
    {
        if (!_scene.ShipKnown || _mode != KrakenMode.Asleep)
        {
            Log.Info("DIVUVO_KRAKEN button ignored mode=" + _mode + " ship=" + (_scene.ShipKnown ? "1" : "0"));
            return;
        }

        if (_scene.ShallowRefugeAt(_scene.ShipCentre.X))
        {
            _hints.Notice(DivuvoKrakenHints.HintShallow);
            Log.Info("DIVUVO_KRAKEN button shallow");
            return;
        }

        float toLip = _scene.ShipToLip();
        double reach = _config().EdgeMetres;
        bool beyond = _scene.AbyssSide * (_scene.ShipCentre.X - _scene.FarX) > 0f;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN button to_lip={0:0.0} reach={1:0} beyond={2}", toLip, reach, beyond ? 1 : 0));
        // Out of the kraken's reach (or over a sunk ship) the button calls the megalodon from the deep instead.
        if (toLip > reach || beyond || _host.ShipSunk)
        {
            _beasts.CallDarazodozEarly?.Invoke();
            return;
        }

        // A call by button overrides the quiet spell, which otherwise only StepAsleep enforces.
        _quietUntil = double.NegativeInfinity;
        StartAlert(true);
    }

    /// <summary>The grotto's mouth and inside in the session's coordinates, and the side it opens to.</summary>
    internal bool TryGetGrotto(out Vector2 mouth, out Vector2 inside, out float facing)
    {
        if (Beasts is not { KrakenGrotto: { } grotto } beasts)
        {
            mouth = inside = Vector2.Zero;
            facing = -1f;
            return false;
        }

        // Shifts the grotto from the layout's own x, measured against DropOffX, to the session's
        // lip, and turns depth into height. With the lip at 500 and the drop-off at 300, a mouth
        // at 340 and 120 deep lands at (540, -120).
        mouth = new Vector2(_scene.LipX + grotto.Mouth.X - beasts.DropOffX, -grotto.Mouth.Y);
        inside = new Vector2(_scene.LipX + grotto.Inside.X - beasts.DropOffX, -grotto.Inside.Y);
        facing = grotto.Facing >= 0f ? 1f : -1f;
        return true;
    }

    internal bool TryGetPileFloor(out Vector2 floor)
    {
        floor = Vector2.Zero;
        // A NaN pile x means there is no pile. Callers must heed the false result, as the floor is
        // then just zero.
        if (Beasts is not { } beasts || float.IsNaN(beasts.KrakenPileX))
        {
            return false;
        }

        float x = _scene.LipX + beasts.KrakenPileX - beasts.DropOffX;
        floor = new Vector2(x, -_scene.SeabedDepthAt(x));
        return true;
    }

    /// <summary>The depth gauge's text for a depth: rounded to 50 m, thousands parted by a narrow no-break space.</summary>
    public static string DepthGaugeText(float depth)
    {
        // Negative depths read as 0. 1234 / 50 = 24.68 rounds to 25, giving 1250. Exact halves go
        // to the even multiple, so both 75 and 125 show 100.
        double rounded = Math.Round(Math.Max(0f, depth) / 50.0) * 50.0;
        string number = rounded.ToString("#,0", CultureInfo.InvariantCulture).Replace(",", "\u202F", StringComparison.Ordinal);
        return string.Format(CultureInfo.InvariantCulture, ReferenceUiText.T("world_kraken_depth"), number);
    }

    /// <summary>Frightens the kraken; at 100 it lets go and leaves.</summary>
    public void Scare(float amount, string why)
    {
        // Only the number changes here; StepGrip reads it and starts the retreat, so fear reaching
        // 100 in another mode does not end the visit by itself.
        _fear = Math.Clamp(_fear + amount, 0f, 100f);
        _lastHit = why;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN hit why={0} fear={1:0} holding={2}/{3}", why, _fear, HoldingArms(), _armCount));
    }
}
