/*
 * Chains the megalodon's acts around the player's ship, with _modeTime, _step and the distance to
 * _target deciding when each one moves on. An attack runs through Warn, Fin, Dive, WindUp, Rush,
 * Bite and Retreat; it then waits in Away until _attackAt, or heads home once _bitesLeft is used
 * up. A ship over a shallow refuge is circled instead. A sunk ship leads to Wreck and then Carry,
 * where the trophy is recorded. Modes hand over through shared fields such as _side, _biteX and
 * the alpha, silhouette and jaw goals, so a changed start must still set what the following steps
 * read.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.World.Fish;

namespace Divuvo.World.Beasts;

// Every act the brain starts: its start places the megalodon and sets its target, speed and looks, then enters its
// mode; its step runs each frame while the mode lasts. Positions are session metres, side +1 is right of the ship.
internal sealed partial class DivuvoDarazodoz
{
    /// <summary>
    /// Session x of the bite, picked once in StartAttack; the fin run, dive and rush all aim by it,
    /// while the hull's depth there is read afresh.
    /// </summary>
    private float _biteX;
    private Vector2 _bitePoint;
    /// <summary>
    /// Limits one Bite mode to one call of Bite; StepRush clears it just before entering that mode.
    /// </summary>
    private bool _bitten;
    /// <summary>
    /// Where the rush began. AimRush leaves it alone during Rush and Bite, so the direction does
    /// not swing about as the remaining distance shrinks.
    /// </summary>
    private Vector2 _rushFrom;
    private Vector2 _rushDir = new(0f, 1f);
    private Vector2 _windDir;
    private float _windSpeed;
    private float _warnSeconds = WarnSeconds;
    /// <summary>
    /// _stepTime holds the _modeTime at which a sub-step began, because _modeTime itself keeps
    /// counting for the whole act.
    /// </summary>
    private float _breachX, _stepTime;
    private Vector2 _nudgeContact;
    /// <summary>
    /// The refuge edge being patrolled, and the sign of the direction leading away from the refuge
    /// (-1 at its left end, +1 at its right).
    /// </summary>
    private float _circleEdge, _circleDeep;
    private bool _circleSlapped;
    /// <summary>
    /// Fixed at take-off: the leap is judged against where the helicopter was then, not where it
    /// has flown since.
    /// </summary>
    private Vector2 _leapTarget;
    private bool _leapBit;
    private int _heliBites;

    /// <summary>
    /// Grows with the body so that a larger megalodon gets a wider margin in the view test: 11 m at
    /// _size 1, 20 m at _size 2.
    /// </summary>
    private float PassMargin => 9f * _size + 2f;

    /// <summary>A fresh act teleports when the megalodon waits or is out of view; otherwise it swims on from where it is.</summary>
    private bool FreshStart => _mode is MegMode.Home or MegMode.Away || !InFrame(_pos, 0f);

    /// <summary>
    /// Crosses under the ship towards _side. With a length of 100, _size 1 and _side +1 it starts
    /// 36.5 m left of the centre and 8.1 m under the pass height, unless the floor limit is higher,
    /// and aims 25 m right of the centre.
    /// </summary>
    private void StartTeaser()
    {
        _teasers++;
        float side = _side, l = _shipLength, s = _size, k = SpeedScale;
        float y0 = PassY(0f);
        _pos = new Vector2(_shipCentre.X - side * (0.32f * l + 4.5f * s), MathF.Max(y0 - 8.1f * s, FloorLimit(_shipCentre.X)));
        _pitch = _pitchVel = 0f;
        SetFacing(side);
        _target = new Vector2(_shipCentre.X + side * 0.25f * l, y0);
        _vel = new Vector2(side, 0.4f) * 4.5f * k;
        _alpha = 0f;
        _alphaGoal = 1f;
        _sil = 0.85f;
        _silGoal = 0.62f;
        _speed = 6.3f * k;
        _accel = 2f * k;
        Fright(new Vector2(_shipCentre.X - side * 0.35f * l, y0 + 8f), 70f, 1f);
        _audio?.PlayPass();
        Enter(MegMode.Teaser);
    }

    private void StepTeaser()
    {
        float l = _shipLength;
        _target.Y = PassY(0f);
        // Signed distance past the ship's centre in the direction of travel: negative on the way
        // in, positive once it has crossed.
        float a = _side * (_pos.X - _shipCentre.X);
        if (_step == 0 && a > 0.1f * l)
        {
            // Past a tenth of the ship's length the target jumps far beyond the view, so the
            // megalodon speeds up and leaves instead of settling under the hull.
            _step = 1;
            _target = new Vector2(_shipCentre.X + _side * (1.8f * _baseHalfW + 18f * _size), PassY(0f));
            _speed = 10f * SpeedScale;
            _accel = 3f * SpeedScale;
        }

        if (MathF.Abs(a) < MathF.Max(8f, 0.3f * l))
        {
            HintDue(DarazodozHints.Below);
        }

        // Being out of view counts only after the centre is passed, so a start outside the frame
        // does not end the act; 30 s ends it in any case.
        if ((a > 0f && !InFrame(_pos, PassMargin)) || _modeTime >= 30f)
        {
            EndAct();
        }
    }

    private void StartBreach()
    {
        _breaches++;
        float side = _side, s = _size, k = SpeedScale;
        // Keeps the jump clear of the hull: for a 100 m ship and a half-width of 60 m it is the
        // larger of 75 and 54, so 75 m from the centre, 25 m beyond the ship's end.
        _breachX = _shipCentre.X + side * MathF.Max(0.5f * _shipLength + 25f, 0.9f * _baseHalfW);
        float sea = SeaAt(_breachX);
        // Starts 34 m down and 16 m short of the breach point, which leaves room to gather upward
        // speed while moving forward.
        _pos = new Vector2(_breachX - 16f * side, sea - 34f);
        _vel = new Vector2(3f * side, 6f);
        SetFacing(side);
        _alpha = 0.5f;
        _alphaGoal = 1f;
        _sil = 0.35f;
        _silGoal = 0f;
        _target = new Vector2(_breachX, sea + 4f);
        _air = false;
        _speed = 13f * k;
        _accel = 11f * k;
        _ = s;
        Enter(MegMode.Breach);
    }

    /// <summary>
    /// Step 0 climbs, step 1 flies, step 2 glides down after the splash and step 3 fades out.
    /// </summary>
    private void StepBreach()
    {
        float side = _side, s = _size, k = SpeedScale;
        switch (_step)
        {
            case 0:
                _target = new Vector2(_breachX, SeaAt(_breachX) + 4f);
                // Both tests are needed: near the surface without more than 6 m/s upward there
                // would be no real jump.
                if (_pos.Y > SeaAt(_pos.X) - 2f && _vel.Y > 6f)
                {
                    _air = true;
                    _vel.X = 4f * k * side;
                    _jawGoal = 0.55f;
                    _tailExtra = 0.6f;
                    // A climb already faster than this is kept; a slower one is raised so that the
                    // flight has a minimum height.
                    _vel.Y = MathF.Max(_vel.Y, 12f * k);
                    SplashAt(_pos.X, 8.1f * s, 1.8f, column: true);
                    SplashAt(_pos.X + 2.7f * s * side, 5.4f * s, 1.5f, column: true);
                    _audio?.PlayBreach();
                    _step = 1;
                }
                else if (_modeTime >= 6f)
                {
                    // With no take-off after 6 s the flight is skipped; _air stays false and the
                    // act still leaves by the usual glide and fade.
                    _step = 2;
                    _stepTime = _modeTime;
                }

                break;
            case 1:
                // Asks for falling as well as depth, because the body is still around the surface,
                // moving up, just after take-off.
                if (_vel.Y < 0f && _pos.Y < SeaAt(_pos.X) - 1f)
                {
                    _air = false;
                    _jawGoal = 0f;
                    SplashAt(_pos.X, 10.8f * s, 2.2f, column: true);
                    SplashAt(_pos.X - 3.6f * s * side, 6.3f * s, 1.8f, column: true);
                    Fright(_pos, 50f, 1f);
                    _step = 2;
                    _stepTime = _modeTime;
                    _accel = 6f;
                    _target = new Vector2(_pos.X + 14.4f * s * side, MathF.Max(_pos.Y - 10.8f * s, FloorLimit(_pos.X)));
                    _speed = 9f * k;
                }

                break;
            case 2:
                if (_modeTime - _stepTime >= 3f)
                {
                    _alphaGoal = 0f;
                    _silGoal = 0.9f;
                    _target = _pos + new Vector2(30f * side, -60f);
                    _step = 3;
                }

                break;
            default:
                if (_alpha < 0.03f || !InFrame(_pos, PassMargin) || _modeTime >= 25f)
                {
                    EndAct();
                }

                break;
        }

        // The flight in step 1 waits only for the fall back into the sea, so this limit is what
        // ends it if that does not come.
        if (_step < 3 && _modeTime >= 25f)
        {
            EndAct();
        }
    }

    private void StartNudge()
    {
        _nudges++;
        float side = _side, l = _shipLength;
        // The contact lies a tenth of the length inside the ship's right end, whichever side the
        // megalodon comes from; _side only shifts its start and its way out.
        float cx = _shipMaxX - 0.1f * l;
        float bottom = HullBottomAt(cx, MathF.Max(2f, 0.05f * l));
        // HullBottomAt gives NaN where it finds no hull, and the keel's depth stands in. The
        // contact is put 0.5 m under that.
        float cy = (float.IsNaN(bottom) ? _keelY : bottom) - 0.5f;
        _nudgeContact = new Vector2(cx, cy);
        float floor = _snapshot is { } snapshot ? DivuvoWorldSnapshotQueries.FloorYAt(snapshot, cx) : float.NaN;
        // Starts 40 m under the contact but at least 8 m above the seabed; without a finite floor
        // height the lower limit is -1992.
        _pos = new Vector2(cx + 10f * side, MathF.Max(cy - 40f, float.IsFinite(floor) ? floor + 8f : -1992f));
        _vel = new Vector2(0f, 4f);
        SetFacing(side <= 0f ? 1f : -1f);
        _alpha = 0f;
        _alphaGoal = 1f;
        _sil = 0.55f;
        _silGoal = 0.1f;
        _speed = 13f;
        _accel = 16f;
        Vector2 toContact = _nudgeContact - _pos;
        Vector2 u = toContact.LengthSquared() > 1e-6f ? Vector2.Normalize(toContact) : new Vector2(0f, 1f);
        // _target is for the body's position, not its nose, so it is set back by the snout's
        // length less 0.5 m; the nose then presses half a metre past the contact.
        _target = _nudgeContact - u * (Snout - 0.5f);
        Fright(new Vector2(cx, cy - 10f), 55f, 1f);
        Enter(MegMode.Nudge);
    }

    /// <summary>Seconds the nudge's push field stands for a ship of that length.</summary>
    public static float NudgeSeconds(float shipLength) => shipLength < 60f ? 0.5f : shipLength > 170f ? 2f : 1.5f;

    private void StepNudge()
    {
        float side = _side;
        if (_step == 0)
        {
            // The push comes on arrival or after 6 s, so a contact that cannot be reached does not
            // stop the nudge.
            if (Vector2.Distance(_pos, _target) <= 1.6f || _modeTime >= 6f)
            {
                float seconds = NudgeSeconds(_shipLength);
                bool placed = PlaceNudge(seconds);
                _host.CameraShake();
                _audio?.PlayNudge();
                Fright(_nudgeContact, 40f, 1f);
                _tailExtra = 0.9f;
                // The nudge sets the bites for the attacks that follow, looked up one step above
                // the recorded anger.
                _bitesLeft = _config().BitesAt(Record.Anger + 1);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_DARAZODOZ nudge x={0:0.0} y={1:0.0} seconds={2:0.0} placed={3} bites_left={4}",
                    _nudgeContact.X, _nudgeContact.Y, seconds, placed ? 1 : 0, _bitesLeft));
                _step = 1;
                _speed = 10f;
                _accel = 8f;
                _target = _nudgeContact + new Vector2(-45f * side, -40f);
            }

            if (_step == 0 && _modeTime >= 12f)
            {
                EndAct();
            }

            return;
        }

        // Counted from the start of the act, not from the push: after a push at 6 s the next step
        // already sends it out of the frame.
        if (_modeTime >= 3f)
        {
            _silGoal = 0.6f;
            _target = OffFrame(-side, 50f);
        }

        if ((_modeTime >= 4f && !InFrame(_pos, PassMargin)) || _modeTime >= 12f)
        {
            EndAct();
        }
    }

    private void StartFinPass(float side, bool opening)
    {
        // An opening pass calls this method again from StepFinPass, where _step may still be 2.
        _step = 0;
        _side = side >= 0f ? 1 : -1;
        // 0 is an ordinary pass, 1 the first half of an opening and 2 its return. It must be
        // worked out before Enter, since the old _mode tells a return from a new opening: the
        // first call gives 1, the second, made while in FinPass, gives 2.
        _openingPass = !opening ? 0 : _mode == MegMode.FinPass && _openingPass == 1 ? 2 : 1;
        float s = _size, k = SpeedScale, l = _shipLength;
        // The smaller value keeps a long ship's pass within the view: at length 100, _size 1 and a
        // half-width of 60 m it takes 51 m rather than 66.2 m.
        float x0 = _shipCentre.X + side * MathF.Min(0.5f * l + 16.2f * s, 0.85f * _baseHalfW);
        float depth = SeaAt(x0) - ShadowDepth;
        // Only a hidden megalodon is moved and turned; a visible one keeps its place and speed and
        // swims to the target, so it does not jump on screen.
        if (FreshStart)
        {
            _pos = new Vector2(x0, depth);
            _vel.Y = 0f;
            _turnVel = _turnTailVel = 0f;
            _alpha = 0f;
            SetFacing(side);
            _vel.X = 8f * k * side;
        }

        _target = new Vector2(x0 + 10.8f * s * side, depth);
        _speed = 8f * k;
        _accel = 4.8f * k;
        _alphaGoal = 1f;
        _sil = _silGoal = 0.3f;
        Fright(new Vector2(_shipCentre.X + side * 0.45f * l, _sea - 10f), 60f, 0.9f);
        Enter(MegMode.FinPass);
    }

    private void StepFinPass()
    {
        float side = _side, s = _size, l = _shipLength;
        // The first 1.6 s head outward; then the target moves past the ship's other end, which
        // makes the run along the hull.
        if (_step == 0 && _modeTime >= 1.6f)
        {
            _step = 1;
            _target = new Vector2(_shipCentre.X - side * (0.5f * l + 12.6f * s), _sea - ShadowDepth);
            _speed = 8f * SpeedScale;
        }

        bool over = false;
        if (_step <= 1)
        {
            // Follows the sea height over its own x, so the fin keeps the same depth below the
            // surface as waves pass.
            _target.Y = SeaAt(_pos.X) - ShadowDepth;
            if (_step == 1 && MathF.Abs(_pos.X - _shipCentre.X) < 0.6f * l)
            {
                HintDue(DarazodozHints.Fin);
            }

            // The pass ends near its far target along the ship; out at its start the target lies only 10.8 s ahead,
            // and ending there would fade the fin before it ever ran along the ship.
            if (_step == 1 && Vector2.Distance(_pos, _target) < 5.4f * s)
            {
                _alphaGoal = 0f;
                _silGoal = 0.9f;
                _target = _pos + new Vector2(-30f * side, -50f);
                _step = 2;
            }
        }
        else
        {
            over = _alpha < 0.03f || !InFrame(_pos, 9f * s + 4f);
        }

        if (over || _modeTime >= 40f)
        {
            // The first half of an opening turns straight into the pass back from the other side,
            // even when the 40 s limit ended it; only the second half, or an ordinary pass, ends
            // the act.
            if (_openingPass == 1)
            {
                StartFinPass(-side, opening: true);
                return;
            }

            _openingPass = 0;
            EndAct();
        }
    }

    private void StartDeepPass(float side)
    {
        // There is no FreshStart test here: the pass places the megalodon anew, 1.2 half-widths
        // plus 9 m per unit of _size from the ship's centre.
        float y = PassY(8f);
        _pos = new Vector2(_shipCentre.X - side * (1.2f * _baseHalfW + 9f * _size), y);
        _vel = new Vector2(8f * side, 0f);
        SetFacing(side);
        _alpha = 0f;
        _alphaGoal = 1f;
        _sil = 0.6f;
        _silGoal = 0.55f;
        _target = new Vector2(_shipCentre.X + side * (1.8f * _baseHalfW + 40f), y);
        _speed = 8f;
        _accel = 4f;
        Fright(new Vector2(_shipCentre.X - side * 0.4f * _shipLength, y + 10f), 60f, 0.9f);
        Enter(MegMode.DeepPass);
    }

    private void StepDeepPass()
    {
        _target.Y = PassY(8f);
        // It starts outside the half-width, so leaving the view may end the act only after the
        // ship's centre is passed.
        bool past = _side * (_pos.X - _shipCentre.X) > 0f;
        if ((past && !InFrame(_pos, PassMargin)) || _modeTime >= 30f)
        {
            EndAct();
        }
    }

    /// <summary>An attack: circling when the ship lies in the shallows, else the warning approach of one bite.</summary>
    private void StartAttack()
    {
        if (ShipInRefuge() || _qaShallow)
        {
            StartCircle();
            return;
        }

        // Runs for the first attack of a fight only. The share of hull under the sea is kept as
        // the level that the wait for a verdict later compares with.
        if (!_fightOn)
        {
            _fightOn = true;
            _fightFloatShare = HullUnderSeaShare();
            _fightBites = 0;
            Analytics("attack");
        }

        _attacks++;
        float side = _random.Next(2) == 1 ? 1f : -1f;
        _side = (int)side;
        float s = _size, k = SpeedScale, l = _shipLength;
        // Falls between 30 and 70 percent of the hull: for a ship from -50 to 50 that is -20 to
        // 20, away from bow and stern.
        _biteX = _shipMinX + l * (0.3f + 0.4f * (float)_random.NextDouble());
        float ax = _biteX + side * (21.6f * s + 40f * k);
        float fy = _sea - ShadowDepth;
        if (FreshStart)
        {
            _vel.Y = 0f;
            _alpha = 0f;
            SetFacing(-side);
            _pos = new Vector2(ax + 21.6f * s * side, fy - 10.8f * s);
            _vel.X = -8f * k * side;
        }

        _alphaGoal = 0.5f;
        _sil = 0.8f;
        _silGoal = 0.6f;
        _target = new Vector2(ax, fy);
        _warnSeconds = _firstPass ? WarnSeconds : 3f;
        _accel = 8f;
        // Sets the pace so the approach takes about _warnSeconds: 60 m in 3 s gives 20 m/s, while
        // 12 m would give 4 and is raised to 9.
        _speed = MathF.Max(9f, Vector2.Distance(_pos, _target) / _warnSeconds);
        Fright(new Vector2(_shipCentre.X + side * (0.5f * l + 10f), _sea - 12f), 75f, 1f);
        HintDue(DarazodozHints.Fish);
        _warnHeard = false;
        _warnEndsAt = double.NaN;
        Enter(MegMode.Warn);
    }

    private void StepWarn()
    {
        WarnSound();
        _target.Y = _sea - ShadowDepth;
        // The warning lasts until its time is up or the start of the fin run is within 3 m,
        // whichever comes first.
        if (_modeTime < _warnSeconds && Vector2.Distance(_pos, _target) > 3f)
        {
            return;
        }

        float s = _size, k = SpeedScale;
        // Later attacks now get the 3 s warning from StartAttack instead of WarnSeconds.
        _firstPass = false;
        _target = new Vector2(_biteX + 21.6f * s * _side, _sea - ShadowDepth);
        _alphaGoal = 1f;
        _silGoal = 0.15f;
        _accel = 6.4f * k;
        // Aims to cover the fin run in FinSeconds, but stays between 4.8 and 10.4 m/s times
        // SpeedScale so a very short or long run still looks like swimming.
        _speed = Math.Clamp(Vector2.Distance(_pos, _target) / FinSeconds, 4.8f * k, 10.4f * k);
        // The fin is explained first; the advice to seek shallow water comes only after that hint
        // has been seen, and only with a refuge within reach.
        if (!_host.HintEverShown(DarazodozHints.Fin))
        {
            HintDue(DarazodozHints.Fin);
        }
        else if (RefugeNear())
        {
            HintDue(DarazodozHints.Shallow);
        }

        WarnEnds();
        Enter(MegMode.Fin);
    }

    private void StepFin()
    {
        _target.Y = SeaAt(_pos.X) - ShadowDepth;
        if (_modeTime < FinSeconds)
        {
            return;
        }

        float s = _size, k = SpeedScale;
        float hb = HullBottomOrKeel(_biteX, 2.5f);
        // Dives 9.9 m per unit of _size below the hull and off to the attack side, but no deeper
        // than the floor limit, so that the rush comes up at a slant.
        _target = new Vector2(_biteX + 13.5f * s * _side, MathF.Max(hb - 9.9f * s, FloorLimit(_biteX)));
        _silGoal = 0.2f;
        _speed = 6f * k;
        _accel = 6.4f * k;
        Enter(MegMode.Dive);
    }

    private void StepDive()
    {
        if (Vector2.Distance(_pos, _target) >= 3.6f * _size && _modeTime < 4f)
        {
            return;
        }

        AimRush();
        float speed = _vel.Length();
        // Below 1 m/s the velocity gives no dependable heading, so the turn starts from a
        // direction towards the ship and slightly down.
        _windDir = speed > 1f ? _vel / speed : Vector2.Normalize(new Vector2(-_side, -0.3f));
        _windSpeed = MathF.Max(speed, 5.4f * SpeedScale);
        Enter(MegMode.WindUp);
    }

    private void StepWindUp()
    {
        AimRush();
        float u = Math.Clamp(_modeTime / WindUpSeconds, 0f, 1f);
        // Smooth ease with no jerk at either end: a quarter of the way through the time gives
        // about 0.16 of the turn, half gives 0.5.
        float e = u * u * (3f - 2f * u);
        float from = MathF.Atan2(_windDir.Y, _windDir.X);
        float to = MathF.Atan2(_rushDir.Y, _rushDir.X);
        float turn = to - from;
        // Wraps the turn into -180 to 180 degrees so it takes the short way: from 170 to -170 the
        // raw difference is -340, which becomes 20.
        turn -= 2f * MathF.PI * MathF.Floor((turn + MathF.PI) / (2f * MathF.PI));
        float heading = from + turn * e;
        float speed = _windSpeed + (5.4f * SpeedScale - _windSpeed) * e;
        _vel = new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * speed;
        _jawGoal = 0f;
        if (u < 1f)
        {
            return;
        }

        // This is the last origin of the rush: once the mode is Rush, AimRush no longer moves it.
        _rushFrom = _pos;
        AimRush();
        _vel = _rushDir * 5.4f * SpeedScale;
        _audio?.PlayRush();
        Enter(MegMode.Rush);
    }

    private void StepRush(float dt)
    {
        AimRush();
        Vector2 d = _target - _pos;
        float distance = d.Length();
        float e = Math.Clamp(_modeTime / RushEaseSeconds, 0f, 1f);
        // Begins at 30 percent of 18, which is the 5.4 times SpeedScale that the wind-up ends on,
        // so speed does not jump between the modes. Squaring the eased time holds back the gain
        // until late.
        float rush = 18f * SpeedScale * (0.3f + 0.7f * e * e);
        // Capped so that one frame cannot overshoot: with 1 m left and a frame of 0.1 s the speed
        // is at most 10 m/s. At almost no distance there is no direction to take, so it stops.
        _vel = distance > 0.001f ? d / distance * MathF.Min(rush, distance / MathF.Max(dt, 0.001f)) : Vector2.Zero;
        // The jaws open by time to arrival rather than distance, so they have the same lead at
        // different rush speeds.
        if (distance / MathF.Max(rush, 1f) < JawLeadSeconds)
        {
            _jawGoal = 1f;
        }

        // A rush that has not arrived after 3.5 s bites all the same; the bite uses _bitePoint,
        // not the body's position.
        if (distance < 1.6f || _modeTime >= 3.5f)
        {
            _bitten = false;
            Enter(MegMode.Bite);
        }
    }

    private void StepBite(float dt)
    {
        AimRush();
        // Closes a share of the remaining gap each frame, a sixth at 60 frames a second, and
        // follows a heaving hull. The share is capped at the whole gap, reached at 0.1 s a frame,
        // so slow frames do not overshoot.
        _vel = (_target - _pos) * MathF.Min(10f * dt, 1f) / MathF.Max(dt, 0.001f);
        if (_modeTime >= 0.02f && !_bitten)
        {
            _bitten = true;
            _jawGoal = 0f;
            Bite(_bitePoint);
        }

        if (_modeTime >= 0.7f)
        {
            StartRetreat();
        }
    }

    /// <summary>The bite point under the chosen spot, the rush's direction to it, and the target that puts the jaws there.</summary>
    private void AimRush()
    {
        // Lies 0.6 m under the hull and at least 2 m under the sea, so a hull riding high does not
        // draw the bite up to the surface.
        _bitePoint = new Vector2(_biteX, MathF.Min(HullBottomOrKeel(_biteX, 2f) - 0.6f, SeaAt(_biteX) - 2f));
        if (_mode is not (MegMode.Rush or MegMode.Bite))
        {
            _rushFrom = _pos;
        }

        Vector2 d = _bitePoint - _rushFrom;
        // With start and bite point together there is nothing to normalise, so it points straight
        // up.
        _rushDir = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : new Vector2(0f, 1f);
        // Sets the body back by the snout less 0.6 m, which puts the nose 0.6 m past the bite
        // point.
        _target = _bitePoint - _rushDir * (Snout - 0.6f);
    }

    /// <summary>The radius a bite takes out of a ship of that length, m.</summary>
    public static float BiteRadius(float shipLength) => shipLength <= 30f ? 0.9f : shipLength <= 120f ? 1.5f : 2.2f;

    /// <summary>One bite: a destroy disc just above the jaws. It counts only when the library's queue took it.</summary>
    private void Bite(Vector2 at)
    {
        float radius = BiteRadius(_shipLength) * _qaBiteScale;
        bool queued = _host.Dent(new Vector2(at.X, at.Y + 1.6f), radius);
        // A refused bite leaves the counters alone, so _bitesLeft is not spent and a later attack
        // makes up for it.
        if (queued)
        {
            _bitesLeft--;
            _bitesDone++;
            _bites++;
            _fightBites++;
            _audio?.PlayBite(_host.ShipIsWooden, _fightBites == 1);
            _host.CameraShake();
            if (_host.FishLive)
            {
                _host.FrightenFish(OwnFishEventKind.Strike, at, 14f, 0.8f);
            }

            if (_bitesDone == 1)
            {
                HintDue(DarazodozHints.Repair);
            }
        }

        // Logged for refused bites as well, with queued=0 and the unchanged counts.
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_DARAZODOZ bite n={0} at={1:0.0},{2:0.0} radius={3:0.00} ship_length={4:0} queued={5} actor={6} bites_left={7}",
            _bites, at.X, at.Y, radius, _shipLength, queued ? 1 : 0, _world.RuntimeTransport ? 1 : 0, _bitesLeft));
    }

    private void StartRetreat()
    {
        _jawGoal = 0f;
        _target = new Vector2(_pos.X + 12.6f * _size * FacingSign, MathF.Max(_pos.Y - 10.8f * _size, FloorLimit(_pos.X)));
        _silGoal = 0.4f;
        _speed = 8f * SpeedScale;
        _accel = 6.4f * SpeedScale;
        Enter(MegMode.Retreat);
    }

    private void StepRetreat(float t)
    {
        if (_modeTime < 2.8f)
        {
            return;
        }

        // With no bites left the fight goes to its verdict: a ship still afloat is watched from
        // its present share under water against the share at the fight's start.
        if (_bitesLeft <= 0)
        {
            if (!_host.ShipSunk)
            {
                _holdWatch.Begin(_clock, HullUnderSeaShare(), _fightFloatShare);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_DARAZODOZ verdict_wait t={0:0.0} under={1:0.00}", VisitTime,
                    _holdWatch.Reference));
            }

            StartGoing(MegMode.GoHome, 10f * SpeedScale);
            return;
        }

        _target = OffFrame(_random.Next(2) == 1 ? 1f : -1f, 40f);
        Enter(MegMode.Away);
        _alphaGoal = 0f;
        // The next attack comes 4 to 7 s later, at random, so the gap cannot be learnt.
        _attackAt = t + 4f + 3f * (float)_random.NextDouble();
    }

    private void StartCircle()
    {
        _circles++;
        if (TryGetRefuge(_shipCentre.X, out float from, out float to))
        {
            // Patrols the end of the refuge nearer to the megalodon, on the outer side, so it does
            // not cross the shallows to get there.
            bool nearStart = MathF.Abs(_pos.X - from) < MathF.Abs(_pos.X - to);
            _circleEdge = nearStart ? from : to;
            _circleDeep = nearStart ? -1f : 1f;
        }
        else
        {
            // Without a refuge to be found, an edge 60 m left of the ship stands in, with the
            // patrol on its left.
            _circleEdge = _shipCentre.X - 60f;
            _circleDeep = -1f;
        }

        if (FreshStart)
        {
            _pos = new Vector2(_circleEdge + 90f * _circleDeep, _sea - 14f);
            _alpha = 0f;
            _vel = Vector2.Zero;
        }

        _alphaGoal = 1f;
        _silGoal = 0.3f;
        _target = new Vector2(_circleEdge + 14f * _circleDeep, _sea - ShadowDepth);
        _speed = 7f;
        _accel = 5f;
        HintDue(DarazodozHints.Shallow);
        _circleSlapped = false;
        Enter(MegMode.Circle);
    }

    private void StepCircle(float t)
    {
        if (Vector2.Distance(_pos, _target) < 3f)
        {
            // Swings between 14 m and 75 m outside the edge. A target within 20 m of the edge must
            // be the near one, so the far one is next, and the other way round.
            _target = MathF.Abs(_target.X - _circleEdge) < 20f
                ? new Vector2(_circleEdge + 75f * _circleDeep, _sea - 12f)
                : new Vector2(_circleEdge + 14f * _circleDeep, _sea - ShadowDepth);
        }

        if (!_circleSlapped && _modeTime >= 6f && SeaAt(_pos.X) - _pos.Y < 8f)
        {
            _circleSlapped = true;
            _tailExtra = 1.1f;
            SplashAt(_pos.X - 9f * _size * _facing, 7f, 1.4f, column: true);
        }

        if (_modeTime < 16f)
        {
            return;
        }

        // After 16 s a ship that has left the refuge is attacked at once; one still inside sends
        // the megalodon home, with _attackAt set 25 s ahead.
        if (!ShipInRefuge() && !_qaShallow)
        {
            StartAttack();
            return;
        }

        _attackAt = t + 25f;
        StartGoing(MegMode.GoHome, 10f * SpeedScale);
    }

    private void StepGoing()
    {
        if (TryGetDen(out Vector2 mouth, out _, out _) && Vector2.Distance(_pos, mouth) <= 5f)
        {
            GoHome();
            return;
        }

        // In view it gets 40 s to reach the den; out of view half a second is enough, as nobody
        // sees it vanish.
        bool inView = InFrame(_pos, 9f * _size + 4f);
        if ((inView && _modeTime >= 40f) || (!inView && _modeTime >= 0.5f))
        {
            GoHome();
        }
    }

    private void StartWreck()
    {
        ReleaseNudge();
        _jawGoal = 0f;
        if (FreshStart)
        {
            _side = _random.Next(2) == 1 ? 1 : -1;
            _pos = new Vector2(_cam.X + _side * (1.55f * _baseHalfW + 18f * _size + 6f), MathF.Min(_shipCentre.Y, -20f));
            _alpha = 0f;
            _vel = Vector2.Zero;
        }

        // Targeting its own position makes it wait in place until step 0 lets it move, 5 s after
        // the sinking.
        _target = _pos;
        _accel = 6f * SpeedScale;
        _speed = 7.8f * SpeedScale;
        Enter(MegMode.Wreck);
    }

    private void StepWreck()
    {
        switch (_step)
        {
            case 0:
                if (_clock - _sunkAt >= 5.0)
                {
                    _alphaGoal = 1f;
                    _silGoal = 0.35f;
                    _step = 1;
                }

                break;
            case 1:
            {
                float x = _shipCentre.X + 0.3f * _side * _shipLength;
                float bottom = HullBottomOrKeel(x, 3f) + 1.5f;
                // Keeps the body clear of the seabed when the wreck lies on it: the higher of the
                // hull's underside and the floor plus 4 m and half the body.
                _target = new Vector2(x + _side * (Snout - 0.5f), MathF.Max(bottom, FloorAt(x) + 4f + BodyHalf));
                if (Vector2.Distance(_pos, _target) <= 2.5f || _modeTime >= 40f)
                {
                    _step = 2;
                    _stepTime = _modeTime;
                }

                break;
            }
            default:
            {
                float chomp = _modeTime - _stepTime;
                // Opens for the first half of each 0.5 s, which makes three chomps in the 1.4 s
                // before the trophy is taken.
                _jawGoal = chomp % 0.5f < 0.25f ? 1f : 0.2f;
                if (chomp < 1.4f)
                {
                    break;
                }

                _carryPicture = DivuvoDarazodozRecord.TrophyPictureOf(_host.ShipId);
                _view?.SetCarried(_carryPicture);
                _jawGoal = 0f;
                _trophies++;
                EndFight("trophy", DarazodozHints.EndingTrophy);
                _target = TryGetDen(out Vector2 mouth, out _, out _) ? mouth : OffFrame(DenSide, 60f);
                _speed = 10f * SpeedScale;
                _accel = 6f * SpeedScale;
                Enter(MegMode.Carry);
                break;
            }
        }
    }

    private void StepCarry()
    {
        bool home = TryGetDen(out Vector2 mouth, out _, out _) && Vector2.Distance(_pos, mouth) <= 5f;
        // Keeps swimming until it reaches the den, has been out of view with at least 1 s gone, or
        // has used 60 s; the trophy is recorded only then.
        if (!home && !(!InFrame(_pos, 9f * _size + 4f) && _modeTime >= 1f) && _modeTime < 60f)
        {
            return;
        }

        string? ship = _host.ShipId;
        if (Record.AddTrophy(ship, _carryPicture))
        {
            RefreshTrophies();
        }

        _trophyTaken = true;
        Log.Info("DIVUVO_DARAZODOZ trophy ship=" + (string.IsNullOrEmpty(ship) ? "?" : ship) + " picture="
            + _carryPicture.ToString(CultureInfo.InvariantCulture) + " trophies=" + Record.TrophyCount.ToString(CultureInfo.InvariantCulture));
        GoHome();
    }

    /// <summary>The leap at a helicopter flying low: it jumps from under it, enough to reach its height.</summary>
    internal void StartLeap()
    {
        DivuvoDarazodozHelicopter heli = Helicopter;
        float s = _size;
        _heliLow = 0f;
        _leapBit = false;
        // Aims behind the helicopter's centre, by 9 m times its scale, against the way it faces.
        _leapTarget = new Vector2(heli.Position.X - heli.Facing * 9f * heli.Scale, heli.Position.Y);
        float f = _leapTarget.X >= _pos.X ? 1f : -1f;
        SetFacing(f);
        float sea = SeaAt(_leapTarget.X);
        _pos = new Vector2(_leapTarget.X - 4.5f * s * f, sea - 8.1f * s);
        _air = true;
        _alpha = _alphaGoal = 1f;
        _sil = 0.2f;
        _silGoal = 0f;
        // Take-off speed for a chosen height, the root of 2gh. For a helicopter 20 m above the sea
        // and _size 1, h is 34.1 m: 20, plus 8.1 for the start below the surface, plus 6 to spare.
        // Heights under 4 m count as 4.
        _vel = new Vector2(3f * f, MathF.Sqrt(2f * Gravity * (MathF.Max(heli.Position.Y - sea, 4f) + 8.1f * s + 6f)));
        _jawGoal = 1f;
        SplashAt(_pos.X, 7.2f * s, 1.8f, column: true);
        _audio?.PlayBreach();
        Enter(MegMode.Leap);
        // Set again after Enter so that the leap begins in the air whatever entering a mode does
        // to the flag.
        _air = true;
    }

    private void StepLeap()
    {
        DivuvoDarazodozHelicopter heli = Helicopter;
        // Measured from the snout, not the body's centre, and only while the helicopter is up;
        // _leapBit allows one hit a leap.
        if (!_leapBit && heli.Up && Vector2.Distance(_pos + new Vector2(FacingSign * Snout, 0f), _leapTarget) <= 4.5f * _size + 4f)
        {
            _leapBit = true;
            _heliBites++;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_DARAZODOZ heli_bite n={0} at={1:0.0},{2:0.0}", _heliBites, _leapTarget.X, _leapTarget.Y));
            _host.CrashHelicopter("darazodoz");
        }

        if (_vel.Y < 0f && _pos.Y < SeaAt(_pos.X) - 1f)
        {
            _air = false;
            _jawGoal = 0f;
            SplashAt(_pos.X, 9f * _size, 2f, column: true);
            _alphaGoal = 0f;
            _target = _pos + new Vector2(0f, -50f);
            _silGoal = 0.9f;
            Enter(MegMode.Away);
            // Puts the next attack at least 8 s off, but never brings forward one already set for
            // later.
            _attackAt = MathF.Max(_attackAt, VisitTime + 8f);
            return;
        }

        if (_modeTime >= 12f)
        {
            _air = false;
            Enter(MegMode.Away);
        }
    }

    /// <summary>A splash at the sea under x (the shared splash layer, when it exists).</summary>
    private void SplashAt(float x, float height, float life, bool column)
    {
        // Drops the splash when there is no layer or x is not finite, so callers need not test
        // either.
        if (_host.Splash is { } splash && float.IsFinite(x))
        {
            splash.Add(new Vector2(x, SeaAt(x)), height, life, column);
        }
    }

    /// <summary>A fright for the fish as an act starts.</summary>
    private void Fright(Vector2 at, float radius, float strength)
    {
        if (_host.FishLive)
        {
            _host.FrightenFish(OwnFishEventKind.Darazodoz, at, radius, strength);
            _fishEvents++;
        }
    }

    /// <summary>The ship lies over one of the world's shallow refuges.</summary>
    private bool ShipInRefuge() =>
        TryGetRefuge(_shipCentre.X, out float from, out float to) && _shipCentre.X >= from && _shipCentre.X <= to;

    /// <summary>A shallow refuge lies under the ship or within 450 m of it.</summary>
    private bool RefugeNear() =>
        TryGetRefuge(_shipCentre.X, out float from, out float to)
        && (_shipCentre.X >= from && _shipCentre.X <= to || MathF.Min(MathF.Abs(_shipCentre.X - from), MathF.Abs(_shipCentre.X - to)) < 450f);

    /// <summary>The stretch of the world's seabed shallower than its refuge depth nearest a session x.</summary>
    internal bool TryGetRefuge(float sessionX, out float fromX, out float toX)
    {
        // Both ends stay NaN when no refuge is found, so callers must check the result before
        // using them.
        fromX = toX = float.NaN;
        if (_world.World is not { IsSea: false, Beasts: { } beasts, Seabed: not null } world)
        {
            return false;
        }

        double origin = _snapshot?.WorldOriginX ?? 0.0;
        float best = float.PositiveInfinity;
        foreach (DivuvoWorldStretch stretch in DivuvoWorldRefuges.Of(world.Seabed, beasts.ShallowRefugeMetres))
        {
            // Stretches are in world coordinates; the origin is taken off in double before
            // narrowing, so places far from the world's zero keep their precision.
            float start = (float)(stretch.From - origin);
            float end = start + (float)(stretch.To - stretch.From);
            // Zero inside the stretch, else the gap to its nearer end: for 100 to 300, x 150 gives
            // 0 and x 50 gives 50. On a tie the stretch listed first is kept.
            float distance = sessionX >= start && sessionX <= end ? 0f : MathF.Min(MathF.Abs(sessionX - start), MathF.Abs(sessionX - end));
            if (distance < best)
            {
                best = distance;
                fromX = start;
                toX = end;
            }
        }

        return float.IsFinite(best);
    }
}
