/*
 * Moves the megalodon through teasers, breaches, nudges, passes, attacks, wreck visits and
 * helicopter leaps by writing position, velocity, targets and fade goals into one shared
 * DivuvoDarazodoz. A start method ends in Enter with its mode, and the matching step method
 * watches Step and ModeTime to change phase or finish. An attack chains through Warn, Fin, Dive,
 * WindUp, Rush, Bite and Retreat, then waits in Away for the next attack or goes home. AimRush
 * links the last stages: it refreshes the bite point, rush direction and target that they steer
 * by. The private fields carry values from one stage to the next, so a stage depends on what the
 * previous one stored.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.World.Fish;

namespace Divuvo.World.Beasts;

// Every act the brain starts: its start places the megalodon and sets its target, speed and looks, then enters its
// mode; its step runs each frame while the mode lasts. Positions are session metres, side +1 is right of the ship.
internal sealed class DivuvoDarazodozActs
{
    /// <summary>
    /// Pose, target, mode, clocks and counters live in this object; the fields below keep just what
    /// an act must remember between frames.
    /// </summary>
    private readonly DivuvoDarazodoz _darazodoz;

    internal DivuvoDarazodozActs(DivuvoDarazodoz darazodoz) => _darazodoz = darazodoz;

    internal Vector2 BitePoint { get => _bitePoint; set => _bitePoint = value; }

    internal float BiteX { get => _biteX; set => _biteX = value; }

    internal bool Bitten { get => _bitten; set => _bitten = value; }

    internal float BreachX { get => _breachX; set => _breachX = value; }

    internal float CircleEdge { get => _circleEdge; set => _circleEdge = value; }

    internal int HeliBites => _heliBites;

    internal Vector2 LeapTarget { get => _leapTarget; set => _leapTarget = value; }

    internal Vector2 NudgeContact { get => _nudgeContact; set => _nudgeContact = value; }

    internal Vector2 RushDir => _rushDir;

    internal Vector2 RushFrom { get => _rushFrom; set => _rushFrom = value; }

    internal float WarnSeconds => _warnSeconds;

    /// <summary>
    /// Picked once per attack by StartAttack. AimRush works out the depth afresh from this x, so
    /// the bite follows a hull that bobs or sinks but stays at the same place in the session.
    /// </summary>
    private float _biteX;
    private Vector2 _bitePoint;
    /// <summary>
    /// Makes one Bite mode deliver one bite: StepRush clears it just before entering the mode and
    /// StepBite sets it as it bites.
    /// </summary>
    private bool _bitten;
    /// <summary>
    /// Follows the body until the rush begins, then stays fixed, so the rush direction does not
    /// swing as the megalodon closes in.
    /// </summary>
    private Vector2 _rushFrom;
    private Vector2 _rushDir = new(0f, 1f);
    /// <summary>
    /// Heading and speed at the end of the dive; StepWindUp blends from these to the rush direction
    /// and the rush's opening speed.
    /// </summary>
    private Vector2 _windDir;
    private float _windSpeed;
    /// <summary>
    /// Length of the current warning, set by StartAttack: the full constant on the first pass, 3 s
    /// afterwards.
    /// </summary>
    private float _warnSeconds = DivuvoDarazodoz.WarnSeconds;
    /// <summary>
    /// _stepTime holds the ModeTime at which a timed phase began. Breach and wreck share it, which
    /// works because they are separate modes and set it before reading it.
    /// </summary>
    private float _breachX, _stepTime;
    private Vector2 _nudgeContact;
    /// <summary>
    /// _circleEdge is the x of the refuge edge being patrolled; _circleDeep is -1 or 1 and points
    /// from that edge out of the refuge, so edge + distance * deep lies outside it.
    /// </summary>
    private float _circleEdge, _circleDeep;
    private bool _circleSlapped;
    private Vector2 _leapTarget;
    private bool _leapBit;
    private int _heliBites;

    /// <summary>
    /// Extra metres around the view before a pass counts as gone, so the body has left and not just
    /// its centre. Size 1 gives 11 m.
    /// </summary>
    private float PassMargin => 9f * _darazodoz.Size + 2f;

    /// <summary>A fresh act teleports when the megalodon waits or is out of view; otherwise it swims on from where it is.</summary>
    private bool FreshStart => _darazodoz.Mode is MegMode.Home or MegMode.Away || !_darazodoz.InFrame(_darazodoz.Pos, 0f);

    /// <summary>
    /// Places the megalodon unseen, with Alpha 0, below and behind the ship, then lets it fade in
    /// as it rises to the pass depth under the hull.
    /// </summary>
    internal void StartTeaser()
    {
        _darazodoz.Teasers++;
        float side = _darazodoz.Side, l = _darazodoz.Scene.ShipLength, s = _darazodoz.Size, k = _darazodoz.SpeedScale;
        float y0 = _darazodoz.PassY(0f);
        // With a 100 m ship, Size 1 and side +1 this is 36.5 m left of the ship's centre and 8.1 m
        // below the pass depth, raised to the floor limit where the seabed is too close.
        _darazodoz.Pos = new Vector2(_darazodoz.Scene.ShipCentre.X - side * (0.32f * l + 4.5f * s), MathF.Max(y0 - 8.1f * s, _darazodoz.FloorLimit(_darazodoz.Scene.ShipCentre.X)));
        _darazodoz.Pitch = _darazodoz.PitchVel = 0f;
        _darazodoz.SetFacing(side);
        _darazodoz.Target = new Vector2(_darazodoz.Scene.ShipCentre.X + side * 0.25f * l, y0);
        _darazodoz.Vel = new Vector2(side, 0.4f) * 4.5f * k;
        _darazodoz.Alpha = 0f;
        _darazodoz.AlphaGoal = 1f;
        _darazodoz.Sil = 0.85f;
        _darazodoz.SilGoal = 0.62f;
        _darazodoz.Speed = 6.3f * k;
        _darazodoz.Accel = 2f * k;
        Fright(new Vector2(_darazodoz.Scene.ShipCentre.X - side * 0.35f * l, y0 + 8f), 70f, 1f);
        _darazodoz.Looks.Audio?.PlayPass();
        _darazodoz.Enter(MegMode.Teaser);
    }

    /// <summary>
    /// Runs a slow crossing under the ship, then a faster exit, and keeps the target at the current
    /// pass depth throughout.
    /// </summary>
    internal void StepTeaser()
    {
        float l = _darazodoz.Scene.ShipLength;
        _darazodoz.Target.Y = _darazodoz.PassY(0f);
        // Signed distance past the ship's centre along the direction of travel, negative before
        // it. With Side -1 and the body 5 m left of the centre, a is +5.
        float a = _darazodoz.Side * (_darazodoz.Pos.X - _darazodoz.Scene.ShipCentre.X);
        // A tenth of the ship's length past the centre, the target jumps out beyond the view and
        // the speed rises from 6.3 to 10 times the scale. Step keeps this from repeating.
        if (_darazodoz.Step == 0 && a > 0.1f * l)
        {
            _darazodoz.Step = 1;
            _darazodoz.Target = new Vector2(_darazodoz.Scene.ShipCentre.X + _darazodoz.Side * (1.8f * _darazodoz.Scene.BaseHalfW + 18f * _darazodoz.Size), _darazodoz.PassY(0f));
            _darazodoz.Speed = 10f * _darazodoz.SpeedScale;
            _darazodoz.Accel = 3f * _darazodoz.SpeedScale;
        }

        // The 8 m minimum keeps a usable window for the hint under ships shorter than about 27 m.
        if (MathF.Abs(a) < MathF.Max(8f, 0.3f * l))
        {
            _darazodoz.Looks.HintDue(DarazodozHints.Below);
        }

        // The a > 0 test keeps an approach that lies out of view from ending the act before the
        // crossing; 30 s ends it if the exit never comes.
        if ((a > 0f && !_darazodoz.InFrame(_darazodoz.Pos, PassMargin)) || _darazodoz.ModeTime >= 30f)
        {
            _darazodoz.EndAct();
        }
    }

    internal void StartBreach()
    {
        _darazodoz.Breaches++;
        float side = _darazodoz.Side, s = _darazodoz.Size, k = _darazodoz.SpeedScale;
        // Keeps the breach at least 25 m clear of the ship's end and well out in a wide view.
        // Length 100 and BaseHalfW 100 give max(75, 90) = 90 m from the centre.
        _breachX = _darazodoz.Scene.ShipCentre.X + side * MathF.Max(0.5f * _darazodoz.Scene.ShipLength + 25f, 0.9f * _darazodoz.Scene.BaseHalfW);
        float sea = _darazodoz.SeaAt(_breachX);
        _darazodoz.Pos = new Vector2(_breachX - 16f * side, sea - 34f);
        _darazodoz.Vel = new Vector2(3f * side, 6f);
        _darazodoz.SetFacing(side);
        _darazodoz.Alpha = 0.5f;
        _darazodoz.AlphaGoal = 1f;
        _darazodoz.Sil = 0.35f;
        _darazodoz.SilGoal = 0f;
        // Aiming 4 m above the sea makes it still climb as it meets the surface, which StepBreach
        // needs before it lets go into the air.
        _darazodoz.Target = new Vector2(_breachX, sea + 4f);
        _darazodoz.Air = false;
        _darazodoz.Speed = 13f * k;
        _darazodoz.Accel = 11f * k;
        _ = s;
        _darazodoz.Enter(MegMode.Breach);
    }

    /// <summary>
    /// Phases by Step: 0 climbs to the surface, 1 flies, 2 swims on after the splash, 3 fades out
    /// while diving.
    /// </summary>
    internal void StepBreach()
    {
        float side = _darazodoz.Side, s = _darazodoz.Size, k = _darazodoz.SpeedScale;
        switch (_darazodoz.Step)
        {
            case 0:
                _darazodoz.Target = new Vector2(_breachX, _darazodoz.SeaAt(_breachX) + 4f);
                // Both tests matter: near the surface without more than 6 m/s of climb, it would
                // barely leave the water.
                if (_darazodoz.Pos.Y > _darazodoz.SeaAt(_darazodoz.Pos.X) - 2f && _darazodoz.Vel.Y > 6f)
                {
                    _darazodoz.Air = true;
                    _darazodoz.Vel.X = 4f * k * side;
                    _darazodoz.JawGoal = 0.55f;
                    _darazodoz.TailExtra = 0.6f;
                    // Sets a minimum launch speed so the height of the jump does not depend on how
                    // well the climb went.
                    _darazodoz.Vel.Y = MathF.Max(_darazodoz.Vel.Y, 12f * k);
                    SplashAt(_darazodoz.Pos.X, 8.1f * s, 1.8f, column: true);
                    SplashAt(_darazodoz.Pos.X + 2.7f * s * side, 5.4f * s, 1.5f, column: true);
                    _darazodoz.Looks.Audio?.PlayBreach();
                    _darazodoz.Step = 1;
                }
                else if (_darazodoz.ModeTime >= 6f)
                {
                    // No take-off within 6 s, so the jump is skipped and the act goes on to its
                    // underwater ending.
                    _darazodoz.Step = 2;
                    _stepTime = _darazodoz.ModeTime;
                }

                break;
            case 1:
                // Falling and 1 m under marks re-entry. Without the velocity test the phase could
                // end at once, since take-off is allowed from 2 m below the surface.
                if (_darazodoz.Vel.Y < 0f && _darazodoz.Pos.Y < _darazodoz.SeaAt(_darazodoz.Pos.X) - 1f)
                {
                    _darazodoz.Air = false;
                    _darazodoz.JawGoal = 0f;
                    SplashAt(_darazodoz.Pos.X, 10.8f * s, 2.2f, column: true);
                    SplashAt(_darazodoz.Pos.X - 3.6f * s * side, 6.3f * s, 1.8f, column: true);
                    Fright(_darazodoz.Pos, 50f, 1f);
                    _darazodoz.Step = 2;
                    _stepTime = _darazodoz.ModeTime;
                    _darazodoz.Accel = 6f;
                    // Heads onward and down from the point of entry, with the floor limit stopping
                    // the dive above the seabed.
                    _darazodoz.Target = new Vector2(_darazodoz.Pos.X + 14.4f * s * side, MathF.Max(_darazodoz.Pos.Y - 10.8f * s, _darazodoz.FloorLimit(_darazodoz.Pos.X)));
                    _darazodoz.Speed = 9f * k;
                }

                break;
            case 2:
                // Counted from _stepTime and not from the start of the mode, because the climb and
                // the flight take a varying time.
                if (_darazodoz.ModeTime - _stepTime >= 3f)
                {
                    _darazodoz.AlphaGoal = 0f;
                    _darazodoz.SilGoal = 0.9f;
                    _darazodoz.Target = _darazodoz.Pos + new Vector2(30f * side, -60f);
                    _darazodoz.Step = 3;
                }

                break;
            default:
                if (_darazodoz.Alpha < 0.03f || !_darazodoz.InFrame(_darazodoz.Pos, PassMargin) || _darazodoz.ModeTime >= 25f)
                {
                    _darazodoz.EndAct();
                }

                break;
        }

        // Time limit for the earlier phases; step 3 tests the same 25 s itself.
        if (_darazodoz.Step < 3 && _darazodoz.ModeTime >= 25f)
        {
            _darazodoz.EndAct();
        }
    }

    internal void StartNudge()
    {
        _darazodoz.Nudges++;
        float side = _darazodoz.Side, l = _darazodoz.Scene.ShipLength;
        // The contact lies a tenth of the ship's length inside its right end, whichever side the
        // megalodon comes from.
        float cx = _darazodoz.Scene.ShipMaxX - 0.1f * l;
        float bottom = _darazodoz.HullBottomAt(cx, MathF.Max(2f, 0.05f * l));
        // A NaN from the hull query means no bottom was found there, so the keel stands in. The
        // contact sits 0.5 m below the hull.
        float cy = (float.IsNaN(bottom) ? _darazodoz.Scene.KeelY : bottom) - 0.5f;
        _nudgeContact = new Vector2(cx, cy);
        float floor = _darazodoz.Snapshot is { } snapshot ? DivuvoWorldSnapshotQueries.FloorYAt(snapshot, cx) : float.NaN;
        // Starts 40 m below the contact but at least 8 m above a known seabed; with no snapshot or
        // no finite floor, -1992 is the lower bound.
        _darazodoz.Pos = new Vector2(cx + 10f * side, MathF.Max(cy - 40f, float.IsFinite(floor) ? floor + 8f : -1992f));
        _darazodoz.Vel = new Vector2(0f, 4f);
        _darazodoz.SetFacing(side <= 0f ? 1f : -1f);
        _darazodoz.Alpha = 0f;
        _darazodoz.AlphaGoal = 1f;
        _darazodoz.Sil = 0.55f;
        _darazodoz.SilGoal = 0.1f;
        _darazodoz.Speed = 13f;
        _darazodoz.Accel = 16f;
        Vector2 toContact = _nudgeContact - _darazodoz.Pos;
        Vector2 u = toContact.LengthSquared() > 1e-6f ? Vector2.Normalize(toContact) : new Vector2(0f, 1f);
        // Target positions are for the body, so the snout's length is taken off along the
        // approach. The 0.5 m left over brings the tip just past the contact, up to the hull above
        // it. Straight up is the fallback direction when start and contact coincide.
        _darazodoz.Target = _nudgeContact - u * (_darazodoz.Snout - 0.5f);
        Fright(new Vector2(cx, cy - 10f), 55f, 1f);
        _darazodoz.Enter(MegMode.Nudge);
    }

    /// <summary>Seconds the nudge's push field stands for a ship of that length.</summary>
    public static float NudgeSeconds(float shipLength) => shipLength < 60f ? 0.5f : shipLength > 170f ? 2f : 1.5f;

    /// <summary>
    /// Step 0 is the approach up to the push, step 1 the swim away.
    /// </summary>
    internal void StepNudge()
    {
        float side = _darazodoz.Side;
        if (_darazodoz.Step == 0)
        {
            // Arrival within 1.6 m or 6 s of trying both trigger the push, so a stalled approach
            // still ends in a nudge.
            if (Vector2.Distance(_darazodoz.Pos, _darazodoz.Target) <= 1.6f || _darazodoz.ModeTime >= 6f)
            {
                float seconds = NudgeSeconds(_darazodoz.Scene.ShipLength);
                // Shake, sound, fright and the bite allowance follow whether or not the push was
                // placed; the result goes to the log alone.
                bool placed = _darazodoz.Push.PlaceNudge(seconds);
                _darazodoz.Neighbours.CameraShake();
                _darazodoz.Looks.Audio?.PlayNudge();
                Fright(_nudgeContact, 40f, 1f);
                _darazodoz.TailExtra = 0.9f;
                // Sets the allowance that successful bites use up and StepRetreat checks to decide
                // between another attack and going home.
                _darazodoz.BitesLeft = _darazodoz.Config().BitesAt(_darazodoz.Record.Anger + 1);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_DARAZODOZ nudge x={0:0.0} y={1:0.0} seconds={2:0.0} placed={3} bites_left={4}",
                    _nudgeContact.X, _nudgeContact.Y, seconds, placed ? 1 : 0, _darazodoz.BitesLeft));
                _darazodoz.Step = 1;
                _darazodoz.Speed = 10f;
                _darazodoz.Accel = 8f;
                _darazodoz.Target = _nudgeContact + new Vector2(-45f * side, -40f);
            }

            if (_darazodoz.Step == 0 && _darazodoz.ModeTime >= 12f)
            {
                _darazodoz.EndAct();
            }

            return;
        }

        // Time runs from the start of the mode, not from the contact, so after a contact at 5 s
        // the next frame already sends it out of view.
        if (_darazodoz.ModeTime >= 3f)
        {
            _darazodoz.SilGoal = 0.6f;
            _darazodoz.Target = _darazodoz.OffFrame(-side, 50f);
        }

        // The view test waits until 4 s, after the exit target has been set; 12 s ends the act in
        // any case.
        if ((_darazodoz.ModeTime >= 4f && !_darazodoz.InFrame(_darazodoz.Pos, PassMargin)) || _darazodoz.ModeTime >= 12f)
        {
            _darazodoz.EndAct();
        }
    }

    internal void StartFinPass(float side, bool opening)
    {
        // The second opening pass starts out of a pass already under way, so the phase must go
        // back to 0 for its outward leg.
        _darazodoz.Step = 0;
        _darazodoz.Side = side >= 0f ? 1 : -1;
        // 0 is an ordinary pass, 1 the first of an opening pair and 2 the second. Only a restart
        // from within pass 1 gives 2, which is what stops the pair from repeating for ever.
        _darazodoz.OpeningPass = !opening ? 0 : _darazodoz.Mode == MegMode.FinPass && _darazodoz.OpeningPass == 1 ? 2 : 1;
        float s = _darazodoz.Size, k = _darazodoz.SpeedScale, l = _darazodoz.Scene.ShipLength;
        // Starts beyond the ship's end, but no further than 0.85 of BaseHalfW from its centre.
        // Length 100, Size 1 and BaseHalfW 100 give min(66.2, 85) = 66.2 m.
        float x0 = _darazodoz.Scene.ShipCentre.X + side * MathF.Min(0.5f * l + 16.2f * s, 0.85f * _darazodoz.Scene.BaseHalfW);
        float depth = _darazodoz.SeaAt(x0) - _darazodoz.ShadowDepth;
        if (FreshStart)
        {
            _darazodoz.Pos = new Vector2(x0, depth);
            _darazodoz.Vel.Y = 0f;
            _darazodoz.TurnVel = _darazodoz.TurnTailVel = 0f;
            _darazodoz.Alpha = 0f;
            _darazodoz.SetFacing(side);
            _darazodoz.Vel.X = 8f * k * side;
        }

        // The first target lies further out from the ship; StepFinPass turns the megalodon back
        // along the ship after 1.6 s.
        _darazodoz.Target = new Vector2(x0 + 10.8f * s * side, depth);
        _darazodoz.Speed = 8f * k;
        _darazodoz.Accel = 4.8f * k;
        _darazodoz.AlphaGoal = 1f;
        _darazodoz.Sil = _darazodoz.SilGoal = 0.3f;
        Fright(new Vector2(_darazodoz.Scene.ShipCentre.X + side * 0.45f * l, _darazodoz.Scene.Sea - 10f), 60f, 0.9f);
        _darazodoz.Enter(MegMode.FinPass);
    }

    /// <summary>
    /// Step 0 swims outward, 1 runs along the ship and 2 fades and sinks; then an opening pass
    /// starts its partner from the other side.
    /// </summary>
    internal void StepFinPass()
    {
        float side = _darazodoz.Side, s = _darazodoz.Size, l = _darazodoz.Scene.ShipLength;
        if (_darazodoz.Step == 0 && _darazodoz.ModeTime >= 1.6f)
        {
            _darazodoz.Step = 1;
            // The far end of the run lies past the ship's other end: 62.6 m from the centre for
            // length 100 and Size 1.
            _darazodoz.Target = new Vector2(_darazodoz.Scene.ShipCentre.X - side * (0.5f * l + 12.6f * s), _darazodoz.Scene.Sea - _darazodoz.ShadowDepth);
            _darazodoz.Speed = 8f * _darazodoz.SpeedScale;
        }

        bool over = false;
        if (_darazodoz.Step <= 1)
        {
            // Follows the sea at the body's own x, so the fin keeps its depth as waves pass.
            _darazodoz.Target.Y = _darazodoz.SeaAt(_darazodoz.Pos.X) - _darazodoz.ShadowDepth;
            if (_darazodoz.Step == 1 && MathF.Abs(_darazodoz.Pos.X - _darazodoz.Scene.ShipCentre.X) < 0.6f * l)
            {
                _darazodoz.Looks.HintDue(DarazodozHints.Fin);
            }

            // The pass ends near its far target along the ship; out at its start the target lies only 10.8 s ahead,
            // and ending there would fade the fin before it ever ran along the ship.
            if (_darazodoz.Step == 1 && Vector2.Distance(_darazodoz.Pos, _darazodoz.Target) < 5.4f * s)
            {
                _darazodoz.AlphaGoal = 0f;
                _darazodoz.SilGoal = 0.9f;
                _darazodoz.Target = _darazodoz.Pos + new Vector2(-30f * side, -50f);
                _darazodoz.Step = 2;
            }
        }
        else
        {
            // Tested in step 2 alone: a fresh pass starts with Alpha 0, below 0.03, and an earlier
            // test would end it at once.
            over = _darazodoz.Alpha < 0.03f || !_darazodoz.InFrame(_darazodoz.Pos, 9f * s + 4f);
        }

        if (over || _darazodoz.ModeTime >= 40f)
        {
            if (_darazodoz.OpeningPass == 1)
            {
                // Returns straight away, because EndAct here would cut the pair short; the second
                // pass has OpeningPass 2 and falls through to EndAct.
                StartFinPass(-side, opening: true);
                return;
            }

            _darazodoz.OpeningPass = 0;
            _darazodoz.EndAct();
        }
    }

    /// <summary>
    /// A straight crossing from outside the view on one side to beyond the other. StepDeepPass
    /// judges progress by Side, so side must agree with the Side already set.
    /// </summary>
    internal void StartDeepPass(float side)
    {
        float y = _darazodoz.PassY(8f);
        // With BaseHalfW 100, Size 1 and side +1 it runs from 129 m left of the ship's centre to a
        // target 220 m right of it.
        _darazodoz.Pos = new Vector2(_darazodoz.Scene.ShipCentre.X - side * (1.2f * _darazodoz.Scene.BaseHalfW + 9f * _darazodoz.Size), y);
        _darazodoz.Vel = new Vector2(8f * side, 0f);
        _darazodoz.SetFacing(side);
        _darazodoz.Alpha = 0f;
        _darazodoz.AlphaGoal = 1f;
        _darazodoz.Sil = 0.6f;
        _darazodoz.SilGoal = 0.55f;
        _darazodoz.Target = new Vector2(_darazodoz.Scene.ShipCentre.X + side * (1.8f * _darazodoz.Scene.BaseHalfW + 40f), y);
        _darazodoz.Speed = 8f;
        _darazodoz.Accel = 4f;
        Fright(new Vector2(_darazodoz.Scene.ShipCentre.X - side * 0.4f * _darazodoz.Scene.ShipLength, y + 10f), 60f, 0.9f);
        _darazodoz.Enter(MegMode.DeepPass);
    }

    internal void StepDeepPass()
    {
        _darazodoz.Target.Y = _darazodoz.PassY(8f);
        // It starts far out on the near side, so leaving the view counts as the end only once the
        // ship's centre is behind it.
        bool past = _darazodoz.Side * (_darazodoz.Pos.X - _darazodoz.Scene.ShipCentre.X) > 0f;
        if ((past && !_darazodoz.InFrame(_darazodoz.Pos, PassMargin)) || _darazodoz.ModeTime >= 30f)
        {
            _darazodoz.EndAct();
        }
    }

    /// <summary>An attack: circling when the ship lies in the shallows, else the warning approach of one bite.</summary>
    internal void StartAttack()
    {
        // Circling returns before the fight begins, so it neither opens a fight nor counts as an
        // attack.
        if (ShipInRefuge() || _darazodoz.QaShallow)
        {
            StartCircle();
            return;
        }

        // Runs on the first attack of a fight. The share of hull under the sea is stored now,
        // before any bite of this fight, and StepRetreat later hands it to HoldWatch for
        // comparison.
        if (!_darazodoz.FightOn)
        {
            _darazodoz.FightOn = true;
            _darazodoz.FightFloatShare = _darazodoz.HullUnderSeaShare();
            _darazodoz.FightBites = 0;
            _darazodoz.Analytics("attack");
        }

        _darazodoz.Attacks++;
        float side = _darazodoz.Random.Next(2) == 1 ? 1f : -1f;
        _darazodoz.Side = (int)side;
        float s = _darazodoz.Size, k = _darazodoz.SpeedScale, l = _darazodoz.Scene.ShipLength;
        // Keeps the bite in the middle of the ship: between 30 m and 70 m from the left end of a
        // 100 m ship.
        _biteX = _darazodoz.Scene.ShipMinX + l * (0.3f + 0.4f * (float)_darazodoz.Random.NextDouble());
        // The warning approach ends 61.6 m to the side of the bite point for Size 1 and speed
        // scale 1.
        float ax = _biteX + side * (21.6f * s + 40f * k);
        float fy = _darazodoz.Scene.Sea - _darazodoz.ShadowDepth;
        // A fresh start is placed a further 21.6 sizes out and 10.8 sizes deeper, facing the ship,
        // so it rises into the approach; otherwise it swims in from where it is.
        if (FreshStart)
        {
            _darazodoz.Vel.Y = 0f;
            _darazodoz.Alpha = 0f;
            _darazodoz.SetFacing(-side);
            _darazodoz.Pos = new Vector2(ax + 21.6f * s * side, fy - 10.8f * s);
            _darazodoz.Vel.X = -8f * k * side;
        }

        _darazodoz.AlphaGoal = 0.5f;
        _darazodoz.Sil = 0.8f;
        _darazodoz.SilGoal = 0.6f;
        _darazodoz.Target = new Vector2(ax, fy);
        _warnSeconds = _darazodoz.FirstPass ? DivuvoDarazodoz.WarnSeconds : 3f;
        _darazodoz.Accel = 8f;
        // Paced to arrive as the warning ends, but not below 9 m/s. A fresh start at Size 1 has
        // about 24.1 m to go; over 3 s that is 8.05 m/s, so 9 is used.
        _darazodoz.Speed = MathF.Max(9f, Vector2.Distance(_darazodoz.Pos, _darazodoz.Target) / _warnSeconds);
        Fright(new Vector2(_darazodoz.Scene.ShipCentre.X + side * (0.5f * l + 10f), _darazodoz.Scene.Sea - 12f), 75f, 1f);
        _darazodoz.Looks.HintDue(DarazodozHints.Fish);
        // Clears the last attack's warning state before StepWarn begins calling WarnSound for this
        // one.
        _darazodoz.Looks.WarnHeard = false;
        _darazodoz.Looks.WarnEndsAt = double.NaN;
        _darazodoz.Enter(MegMode.Warn);
    }

    internal void StepWarn()
    {
        _darazodoz.Looks.WarnSound();
        _darazodoz.Target.Y = _darazodoz.Scene.Sea - _darazodoz.ShadowDepth;
        // The warning ends on time or on arrival within 3 m, whichever comes first.
        if (_darazodoz.ModeTime < _warnSeconds && Vector2.Distance(_darazodoz.Pos, _darazodoz.Target) > 3f)
        {
            return;
        }

        float s = _darazodoz.Size, k = _darazodoz.SpeedScale;
        // Cleared here and not in StartAttack, which still needs it to choose the length of this
        // warning.
        _darazodoz.FirstPass = false;
        // Closes in by 40 times the speed scale, to 21.6 sizes from the bite point, still at
        // shadow depth.
        _darazodoz.Target = new Vector2(_biteX + 21.6f * s * _darazodoz.Side, _darazodoz.Scene.Sea - _darazodoz.ShadowDepth);
        _darazodoz.AlphaGoal = 1f;
        _darazodoz.SilGoal = 0.15f;
        _darazodoz.Accel = 6.4f * k;
        // Aims to cover the leg in FinSeconds within fixed limits. StepFin goes by time alone, so
        // a leg too long for the upper limit is cut off and the dive starts from wherever it is.
        _darazodoz.Speed = Math.Clamp(Vector2.Distance(_darazodoz.Pos, _darazodoz.Target) / DivuvoDarazodoz.FinSeconds, 4.8f * k, 10.4f * k);
        // The fin hint has priority until it has been shown once; later attacks can point to
        // nearby shallows instead.
        if (!_darazodoz.Neighbours.HintShownBefore(DarazodozHints.Fin))
        {
            _darazodoz.Looks.HintDue(DarazodozHints.Fin);
        }
        else if (RefugeNear())
        {
            _darazodoz.Looks.HintDue(DarazodozHints.Shallow);
        }

        _darazodoz.Looks.WarnEnds();
        _darazodoz.Enter(MegMode.Fin);
    }

    internal void StepFin()
    {
        _darazodoz.Target.Y = _darazodoz.SeaAt(_darazodoz.Pos.X) - _darazodoz.ShadowDepth;
        if (_darazodoz.ModeTime < DivuvoDarazodoz.FinSeconds)
        {
            return;
        }

        float s = _darazodoz.Size, k = _darazodoz.SpeedScale;
        float hb = _darazodoz.HullBottomOrKeel(_biteX, 2.5f);
        // Dives to 9.9 sizes under the hull and 13.5 sizes aside, which leaves room to turn upward
        // into the rush; the floor limit wins over shallow ground.
        _darazodoz.Target = new Vector2(_biteX + 13.5f * s * _darazodoz.Side, MathF.Max(hb - 9.9f * s, _darazodoz.FloorLimit(_biteX)));
        _darazodoz.SilGoal = 0.2f;
        _darazodoz.Speed = 6f * k;
        _darazodoz.Accel = 6.4f * k;
        _darazodoz.Enter(MegMode.Dive);
    }

    internal void StepDive()
    {
        // Keeps diving until it is within 3.6 sizes of the target or 4 s have passed, so an
        // unreachable point cannot hold up the attack.
        if (Vector2.Distance(_darazodoz.Pos, _darazodoz.Target) >= 3.6f * _darazodoz.Size && _darazodoz.ModeTime < 4f)
        {
            return;
        }

        AimRush();
        float speed = _darazodoz.Vel.Length();
        // At 1 m/s or less the velocity gives no dependable heading, so a fixed one is used:
        // toward the ship and slightly down.
        _windDir = speed > 1f ? _darazodoz.Vel / speed : Vector2.Normalize(new Vector2(-_darazodoz.Side, -0.3f));
        _windSpeed = MathF.Max(speed, 5.4f * _darazodoz.SpeedScale);
        _darazodoz.Enter(MegMode.WindUp);
    }

    /// <summary>
    /// Swings the velocity smoothly from the dive's heading and speed to those of the rush, aiming
    /// anew each frame because the hull moves.
    /// </summary>
    internal void StepWindUp()
    {
        AimRush();
        float u = Math.Clamp(_darazodoz.ModeTime / DivuvoDarazodoz.WindUpSeconds, 0f, 1f);
        // Eases in and out, with no jolt at either end: u = 0.25 gives about 0.16 and u = 0.5
        // gives 0.5.
        float e = u * u * (3f - 2f * u);
        float from = MathF.Atan2(_windDir.Y, _windDir.X);
        float to = MathF.Atan2(_rushDir.Y, _rushDir.X);
        float turn = to - from;
        // Wraps the turn into -pi to pi so it goes the short way round. From 3.0 to -3.0 the raw
        // turn is -6.0 and becomes about 0.28.
        turn -= 2f * MathF.PI * MathF.Floor((turn + MathF.PI) / (2f * MathF.PI));
        float heading = from + turn * e;
        float speed = _windSpeed + (5.4f * _darazodoz.SpeedScale - _windSpeed) * e;
        _darazodoz.Vel = new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * speed;
        _darazodoz.JawGoal = 0f;
        if (u < 1f)
        {
            return;
        }

        // Last chance to set the start of the rush: once the mode is Rush, AimRush leaves
        // _rushFrom alone.
        _rushFrom = _darazodoz.Pos;
        AimRush();
        // 5.4 times the scale is also what StepRush begins with, 18 * 0.3, so the speed does not
        // jump between the modes.
        _darazodoz.Vel = _rushDir * 5.4f * _darazodoz.SpeedScale;
        _darazodoz.Looks.Audio?.PlayRush();
        _darazodoz.Enter(MegMode.Rush);
    }

    internal void StepRush(float dt)
    {
        AimRush();
        Vector2 d = _darazodoz.Target - _darazodoz.Pos;
        float distance = d.Length();
        float e = Math.Clamp(_darazodoz.ModeTime / DivuvoDarazodoz.RushEaseSeconds, 0f, 1f);
        // Grows from 5.4 to 18 times the scale over RushEaseSeconds; halfway through it is 18 *
        // 0.475 = 8.55.
        float rush = 18f * _darazodoz.SpeedScale * (0.3f + 0.7f * e * e);
        // Limits the speed so one frame covers no more than the distance left: 0.2 m at dt 0.02
        // allows 10 m/s. The lower bound on dt avoids a division by zero.
        _darazodoz.Vel = distance > 0.001f ? d / distance * MathF.Min(rush, distance / MathF.Max(dt, 0.001f)) : Vector2.Zero;
        // Opens the jaws by time left at the current speed, not by distance, so the lead stays the
        // same at any pace.
        if (distance / MathF.Max(rush, 1f) < DivuvoDarazodoz.JawLeadSeconds)
        {
            _darazodoz.JawGoal = 1f;
        }

        // After 3.5 s the bite goes ahead even if the target was not reached.
        if (distance < 1.6f || _darazodoz.ModeTime >= 3.5f)
        {
            _bitten = false;
            _darazodoz.Enter(MegMode.Bite);
        }
    }

    internal void StepBite(float dt)
    {
        AimRush();
        // Holds the jaws on the moving hull by closing part of the gap each frame: at dt 0.02 a
        // fifth of it, and from dt 0.1 up the whole gap but no more, so it does not overshoot.
        _darazodoz.Vel = (_darazodoz.Target - _darazodoz.Pos) * MathF.Min(10f * dt, 1f) / MathF.Max(dt, 0.001f);
        // The mode lasts 0.7 s, so without the flag the hull would be bitten again every frame.
        if (_darazodoz.ModeTime >= 0.02f && !_bitten)
        {
            _bitten = true;
            _darazodoz.JawGoal = 0f;
            Bite(_bitePoint);
        }

        if (_darazodoz.ModeTime >= 0.7f)
        {
            StartRetreat();
        }
    }

    /// <summary>The bite point under the chosen spot, the rush's direction to it, and the target that puts the jaws there.</summary>
    private void AimRush()
    {
        // The lower of two heights: 0.6 m under the hull, or 2 m under the sea. With the sea at 0,
        // a hull bottom at -5 gives -5.6, and one at -1 gives -2, so the bite stays under water.
        _bitePoint = new Vector2(_biteX, MathF.Min(_darazodoz.HullBottomOrKeel(_biteX, 2f) - 0.6f, _darazodoz.SeaAt(_biteX) - 2f));
        // Before the rush the start point follows the body; during Rush and Bite it stays where
        // StepWindUp left it.
        if (_darazodoz.Mode is not (MegMode.Rush or MegMode.Bite))
        {
            _rushFrom = _darazodoz.Pos;
        }

        Vector2 d = _bitePoint - _rushFrom;
        _rushDir = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : new Vector2(0f, 1f);
        // Sets the body back along the rush by the snout's length less 0.6 m, so the snout and not
        // the body's centre ends up just past the bite point.
        _darazodoz.Target = _bitePoint - _rushDir * (_darazodoz.Snout - 0.6f);
    }

    /// <summary>The radius a bite takes out of a ship of that length, m.</summary>
    public static float BiteRadius(float shipLength) => shipLength <= 30f ? 0.9f : shipLength <= 120f ? 1.5f : 2.2f;

    /// <summary>One bite: a destroy disc just above the jaws. It counts only when the library's queue took it.</summary>
    private void Bite(Vector2 at)
    {
        float radius = BiteRadius(_darazodoz.Scene.ShipLength) * _darazodoz.QaBiteScale;
        // The disc's centre is 1.6 m above the bite point. Where that point is 0.6 m under the
        // hull, the centre lies 1 m inside it.
        bool queued = _darazodoz.Neighbours.Dent(new Vector2(at.X, at.Y + 1.6f), radius);
        if (queued)
        {
            // A bite that was not queued leaves BitesLeft as it was, so StepRetreat plans another
            // attack to make up for it.
            _darazodoz.BitesLeft--;
            _darazodoz.BitesDone++;
            _darazodoz.Bites++;
            _darazodoz.FightBites++;
            _darazodoz.Looks.Audio?.PlayBite(_darazodoz.ShipIsWooden, _darazodoz.FightBites == 1);
            _darazodoz.Neighbours.CameraShake();
            if (_darazodoz.Neighbours.FishLive)
            {
                _darazodoz.Neighbours.FrightenFish(OwnFishEventKind.Strike, at, 14f, 0.8f);
            }

            if (_darazodoz.BitesDone == 1)
            {
                _darazodoz.Looks.HintDue(DarazodozHints.Repair);
            }
        }

        // Logged for a refused bite too, with queued=0 and unchanged counters.
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_DARAZODOZ bite n={0} at={1:0.0},{2:0.0} radius={3:0.00} ship_length={4:0} queued={5} actor={6} bites_left={7}",
            _darazodoz.Bites, at.X, at.Y, radius, _darazodoz.Scene.ShipLength, queued ? 1 : 0, _darazodoz.Status.RuntimeTransport() ? 1 : 0, _darazodoz.BitesLeft));
    }

    internal void StartRetreat()
    {
        _darazodoz.JawGoal = 0f;
        // Carries on the way it faces and dives, so it passes under the ship instead of turning
        // round at the hull.
        _darazodoz.Target = new Vector2(_darazodoz.Pos.X + 12.6f * _darazodoz.Size * _darazodoz.FacingSign, MathF.Max(_darazodoz.Pos.Y - 10.8f * _darazodoz.Size, _darazodoz.FloorLimit(_darazodoz.Pos.X)));
        _darazodoz.SilGoal = 0.4f;
        _darazodoz.Speed = 8f * _darazodoz.SpeedScale;
        _darazodoz.Accel = 6.4f * _darazodoz.SpeedScale;
        _darazodoz.Enter(MegMode.Retreat);
    }

    internal void StepRetreat(float t)
    {
        if (_darazodoz.ModeTime < 2.8f)
        {
            return;
        }

        // Decides how the attack ends: with no bites left it goes home, otherwise it leaves the
        // view and comes back.
        if (_darazodoz.BitesLeft <= 0)
        {
            if (!_darazodoz.DarazodozHost.ShipSunk)
            {
                // Starts the watch on whether the ship holds, comparing the hull share under water
                // now with the one from the start of the fight. A ship already sunk needs no such
                // watch.
                _darazodoz.HoldWatch.Begin(_darazodoz.Clock, _darazodoz.HullUnderSeaShare(), _darazodoz.FightFloatShare);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_DARAZODOZ verdict_wait t={0:0.0} under={1:0.00}", _darazodoz.VisitTime,
                    _darazodoz.HoldWatch.Reference));
            }

            _darazodoz.StartGoing(MegMode.GoHome, 10f * _darazodoz.SpeedScale);
            return;
        }

        _darazodoz.Target = _darazodoz.OffFrame(_darazodoz.Random.Next(2) == 1 ? 1f : -1f, 40f);
        _darazodoz.Enter(MegMode.Away);
        _darazodoz.AlphaGoal = 0f;
        // The next attack comes 4 to 7 s after t, which must be on the same clock as AttackAt.
        _darazodoz.AttackAt = t + 4f + 3f * (float)_darazodoz.Random.NextDouble();
    }

    private void StartCircle()
    {
        _darazodoz.Circles++;
        if (TryGetRefuge(_darazodoz.Scene.ShipCentre.X, out float from, out float to))
        {
            // Patrols the refuge edge nearer the megalodon. For a refuge from 100 to 300 and the
            // body at 80, the edge is 100 and deep is -1, so the near patrol point is x = 86.
            bool nearStart = MathF.Abs(_darazodoz.Pos.X - from) < MathF.Abs(_darazodoz.Pos.X - to);
            _circleEdge = nearStart ? from : to;
            _circleDeep = nearStart ? -1f : 1f;
        }
        else
        {
            // Reached when QaShallow forces circling with no refuge in the world: an edge is
            // assumed 60 m left of the ship, with the deep side to the left.
            _circleEdge = _darazodoz.Scene.ShipCentre.X - 60f;
            _circleDeep = -1f;
        }

        if (FreshStart)
        {
            _darazodoz.Pos = new Vector2(_circleEdge + 90f * _circleDeep, _darazodoz.Scene.Sea - 14f);
            _darazodoz.Alpha = 0f;
            _darazodoz.Vel = Vector2.Zero;
        }

        _darazodoz.AlphaGoal = 1f;
        _darazodoz.SilGoal = 0.3f;
        _darazodoz.Target = new Vector2(_circleEdge + 14f * _circleDeep, _darazodoz.Scene.Sea - _darazodoz.ShadowDepth);
        _darazodoz.Speed = 7f;
        _darazodoz.Accel = 5f;
        _darazodoz.Looks.HintDue(DarazodozHints.Shallow);
        _circleSlapped = false;
        _darazodoz.Enter(MegMode.Circle);
    }

    /// <summary>
    /// Swims back and forth outside the refuge for 16 s, then attacks if the ship has come out or
    /// goes home if it has not.
    /// </summary>
    internal void StepCircle(float t)
    {
        if (Vector2.Distance(_darazodoz.Pos, _darazodoz.Target) < 3f)
        {
            // Swaps between the points 14 m and 75 m out from the edge; the 20 m test tells which
            // of them was just reached.
            _darazodoz.Target = MathF.Abs(_darazodoz.Target.X - _circleEdge) < 20f
                ? new Vector2(_circleEdge + 75f * _circleDeep, _darazodoz.Scene.Sea - 12f)
                : new Vector2(_circleEdge + 14f * _circleDeep, _darazodoz.Scene.Sea - _darazodoz.ShadowDepth);
        }

        // One tail slap per circling, held back until it has swum for 6 s and is within 8 m of the
        // surface, where a splash makes sense.
        if (!_circleSlapped && _darazodoz.ModeTime >= 6f && _darazodoz.SeaAt(_darazodoz.Pos.X) - _darazodoz.Pos.Y < 8f)
        {
            _circleSlapped = true;
            _darazodoz.TailExtra = 1.1f;
            SplashAt(_darazodoz.Pos.X - 9f * _darazodoz.Size * _darazodoz.Facing, 7f, 1.4f, column: true);
        }

        if (_darazodoz.ModeTime < 16f)
        {
            return;
        }

        // StartAttack makes this same check, so calling it only when the check fails keeps it from
        // going straight back to circling.
        if (!ShipInRefuge() && !_darazodoz.QaShallow)
        {
            StartAttack();
            return;
        }

        _darazodoz.AttackAt = t + 25f;
        _darazodoz.StartGoing(MegMode.GoHome, 10f * _darazodoz.SpeedScale);
    }

    internal void StepGoing()
    {
        if (_darazodoz.TryGetDen(out Vector2 mouth, out _, out _) && Vector2.Distance(_darazodoz.Pos, mouth) <= 5f)
        {
            _darazodoz.GoHome();
            return;
        }

        bool inView = _darazodoz.InFrame(_darazodoz.Pos, 9f * _darazodoz.Size + 4f);
        // Out of view it may vanish after half a second; in view it gets 40 s to reach the den
        // before it is sent home anyway.
        if ((inView && _darazodoz.ModeTime >= 40f) || (!inView && _darazodoz.ModeTime >= 0.5f))
        {
            _darazodoz.GoHome();
        }
    }

    internal void StartWreck()
    {
        // A push still standing from a nudge must not go on moving the wreck.
        _darazodoz.Push.ReleaseNudge();
        _darazodoz.JawGoal = 0f;
        if (FreshStart)
        {
            _darazodoz.Side = _darazodoz.Random.Next(2) == 1 ? 1 : -1;
            // Placed beyond the edge of the view, measured from the camera and not the ship, and
            // no higher than -20.
            _darazodoz.Pos = new Vector2(_darazodoz.Scene.Cam.X + _darazodoz.Side * (1.55f * _darazodoz.Scene.BaseHalfW + 18f * _darazodoz.Size + 6f), MathF.Min(_darazodoz.Scene.ShipCentre.Y, -20f));
            _darazodoz.Alpha = 0f;
            _darazodoz.Vel = Vector2.Zero;
        }

        // Its own position as target keeps it waiting in place until StepWreck starts the
        // approach.
        _darazodoz.Target = _darazodoz.Pos;
        _darazodoz.Accel = 6f * _darazodoz.SpeedScale;
        _darazodoz.Speed = 7.8f * _darazodoz.SpeedScale;
        _darazodoz.Enter(MegMode.Wreck);
    }

    /// <summary>
    /// Step 0 waits, step 1 swims to the wreck, and the last phase chews and leaves with the
    /// trophy.
    /// </summary>
    internal void StepWreck()
    {
        switch (_darazodoz.Step)
        {
            case 0:
                // Measured from the sinking and not from the start of the mode, so a megalodon
                // that arrives late does not wait the 5 s again.
                if (_darazodoz.Clock - _darazodoz.SunkAt >= 5.0)
                {
                    _darazodoz.AlphaGoal = 1f;
                    _darazodoz.SilGoal = 0.35f;
                    _darazodoz.Step = 1;
                }

                break;
            case 1:
            {
                float x = _darazodoz.Scene.ShipCentre.X + 0.3f * _darazodoz.Side * _darazodoz.Scene.ShipLength;
                float bottom = _darazodoz.HullBottomOrKeel(x, 3f) + 1.5f;
                // Recomputed each frame, as the wreck may still be sinking. The snout's length is
                // added on Side so that the mouth meets the hull, and the floor term keeps the
                // body clear of the seabed.
                _darazodoz.Target = new Vector2(x + _darazodoz.Side * (_darazodoz.Snout - 0.5f), MathF.Max(bottom, _darazodoz.FloorAt(x) + 4f + _darazodoz.BodyHalf));
                if (Vector2.Distance(_darazodoz.Pos, _darazodoz.Target) <= 2.5f || _darazodoz.ModeTime >= 40f)
                {
                    _darazodoz.Step = 2;
                    _stepTime = _darazodoz.ModeTime;
                }

                break;
            }
            default:
            {
                float chomp = _darazodoz.ModeTime - _stepTime;
                // A half-second cycle, open for the first quarter second; the 1.4 s below leave
                // time for three chomps.
                _darazodoz.JawGoal = chomp % 0.5f < 0.25f ? 1f : 0.2f;
                if (chomp < 1.4f)
                {
                    break;
                }

                // The picture is stored now because StepCarry, which records the trophy, runs
                // later.
                _darazodoz.CarryPicture = DivuvoDarazodozRecord.TrophyPictureOf(_darazodoz.Neighbours.ShipId);
                _darazodoz.Looks.View?.SetCarried(_darazodoz.CarryPicture);
                _darazodoz.JawGoal = 0f;
                _darazodoz.Trophies++;
                _darazodoz.EndFight("trophy", DarazodozHints.EndingTrophy);
                // Without a den it swims out of view on the den's side instead, and StepCarry
                // accepts that as home.
                _darazodoz.Target = _darazodoz.TryGetDen(out Vector2 mouth, out _, out _) ? mouth : _darazodoz.OffFrame(_darazodoz.DenSide, 60f);
                _darazodoz.Speed = 10f * _darazodoz.SpeedScale;
                _darazodoz.Accel = 6f * _darazodoz.SpeedScale;
                _darazodoz.Enter(MegMode.Carry);
                break;
            }
        }
    }

    internal void StepCarry()
    {
        bool home = _darazodoz.TryGetDen(out Vector2 mouth, out _, out _) && Vector2.Distance(_darazodoz.Pos, mouth) <= 5f;
        // Carries on until it reaches the den mouth, has left the view after at least 1 s, or has
        // taken 60 s.
        if (!home && !(!_darazodoz.InFrame(_darazodoz.Pos, 9f * _darazodoz.Size + 4f) && _darazodoz.ModeTime >= 1f) && _darazodoz.ModeTime < 60f)
        {
            return;
        }

        string? ship = _darazodoz.Neighbours.ShipId;
        // The display is refreshed just when the record reports the trophy as added; TrophyTaken
        // is set either way.
        if (_darazodoz.Record.AddTrophy(ship, _darazodoz.CarryPicture))
        {
            _darazodoz.Looks.RefreshTrophies();
        }

        _darazodoz.TrophyTaken = true;
        Log.Info("DIVUVO_DARAZODOZ trophy ship=" + (string.IsNullOrEmpty(ship) ? "?" : ship) + " picture="
            + _darazodoz.CarryPicture.ToString(CultureInfo.InvariantCulture) + " trophies=" + _darazodoz.Record.TrophyCount.ToString(CultureInfo.InvariantCulture));
        _darazodoz.GoHome();
    }

    /// <summary>The leap at a helicopter flying low: it jumps from under it, enough to reach its height.</summary>
    internal void StartLeap()
    {
        DivuvoDarazodozHelicopter heli = _darazodoz.Helicopter;
        float s = _darazodoz.Size;
        _darazodoz.Counter.HeliLow = 0f;
        _leapBit = false;
        // Aims behind the helicopter's centre, 9 m at scale 1. The point is fixed here, so
        // StepLeap tests against where the helicopter was at take-off.
        _leapTarget = new Vector2(heli.Position.X - heli.Facing * 9f * heli.Scale, heli.Position.Y);
        float f = _leapTarget.X >= _darazodoz.Pos.X ? 1f : -1f;
        _darazodoz.SetFacing(f);
        float sea = _darazodoz.SeaAt(_leapTarget.X);
        // Always moved to 8.1 sizes under the sea and a little short of the target, because the
        // launch speed below is worked out from that depth.
        _darazodoz.Pos = new Vector2(_leapTarget.X - 4.5f * s * f, sea - 8.1f * s);
        _darazodoz.Air = true;
        _darazodoz.Alpha = _darazodoz.AlphaGoal = 1f;
        _darazodoz.Sil = 0.2f;
        _darazodoz.SilGoal = 0f;
        // Launch speed from v = sqrt(2gh), where h is the helicopter's height above the sea, at
        // least 4 m, plus the starting depth and 6 m to spare. A helicopter 20 m up and Size 1
        // give h = 34.1 m.
        _darazodoz.Vel = new Vector2(3f * f, MathF.Sqrt(2f * DivuvoDarazodoz.Gravity * (MathF.Max(heli.Position.Y - sea, 4f) + 8.1f * s + 6f)));
        _darazodoz.JawGoal = 1f;
        SplashAt(_darazodoz.Pos.X, 7.2f * s, 1.8f, column: true);
        _darazodoz.Looks.Audio?.PlayBreach();
        _darazodoz.Enter(MegMode.Leap);
        // Set again after Enter, so the leap begins in the air whatever Enter does to the flag.
        _darazodoz.Air = true;
    }

    internal void StepLeap()
    {
        DivuvoDarazodozHelicopter heli = _darazodoz.Helicopter;
        // Measures from the tip of the snout, not the body's centre: within 8.5 m at Size 1.
        // _leapBit limits a leap to one bite, and a helicopter no longer up is left alone.
        if (!_leapBit && heli.Up && Vector2.Distance(_darazodoz.Pos + new Vector2(_darazodoz.FacingSign * _darazodoz.Snout, 0f), _leapTarget) <= 4.5f * _darazodoz.Size + 4f)
        {
            _leapBit = true;
            _heliBites++;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_DARAZODOZ heli_bite n={0} at={1:0.0},{2:0.0}", _heliBites, _leapTarget.X, _leapTarget.Y));
            _darazodoz.Neighbours.CrashHelicopter("darazodoz");
        }

        // The leap starts below the surface, so the body must also be falling before this counts
        // as coming down.
        if (_darazodoz.Vel.Y < 0f && _darazodoz.Pos.Y < _darazodoz.SeaAt(_darazodoz.Pos.X) - 1f)
        {
            _darazodoz.Air = false;
            _darazodoz.JawGoal = 0f;
            SplashAt(_darazodoz.Pos.X, 9f * _darazodoz.Size, 2f, column: true);
            _darazodoz.AlphaGoal = 0f;
            _darazodoz.Target = _darazodoz.Pos + new Vector2(0f, -50f);
            _darazodoz.SilGoal = 0.9f;
            _darazodoz.Enter(MegMode.Away);
            // Puts the next attack at least 8 s off without bringing a later one forward.
            _darazodoz.AttackAt = MathF.Max(_darazodoz.AttackAt, _darazodoz.VisitTime + 8f);
            return;
        }

        // Ends a leap that has not come down within 12 s, with Air cleared so that it swims again.
        if (_darazodoz.ModeTime >= 12f)
        {
            _darazodoz.Air = false;
            _darazodoz.Enter(MegMode.Away);
        }
    }

    /// <summary>A splash at the sea under x (the shared splash layer, when it exists).</summary>
    internal void SplashAt(float x, float height, float life, bool column)
    {
        // Without a splash layer, or with a NaN or infinite x, nothing is drawn.
        if (_darazodoz.Neighbours.Splash is { } splash && float.IsFinite(x))
        {
            splash.Add(new Vector2(x, _darazodoz.SeaAt(x)), height, life, column);
        }
    }

    /// <summary>A fright for the fish as an act starts.</summary>
    private void Fright(Vector2 at, float radius, float strength)
    {
        if (_darazodoz.Neighbours.FishLive)
        {
            _darazodoz.Neighbours.FrightenFish(OwnFishEventKind.Darazodoz, at, radius, strength);
            _darazodoz.Counter.FishEvents++;
        }
    }

    /// <summary>The ship lies over one of the world's shallow refuges.</summary>
    private bool ShipInRefuge() =>
        TryGetRefuge(_darazodoz.Scene.ShipCentre.X, out float from, out float to) && _darazodoz.Scene.ShipCentre.X >= from && _darazodoz.Scene.ShipCentre.X <= to;

    /// <summary>A shallow refuge lies under the ship or within 450 m of it.</summary>
    private bool RefugeNear() =>
        TryGetRefuge(_darazodoz.Scene.ShipCentre.X, out float from, out float to)
        && (_darazodoz.Scene.ShipCentre.X >= from && _darazodoz.Scene.ShipCentre.X <= to || MathF.Min(MathF.Abs(_darazodoz.Scene.ShipCentre.X - from), MathF.Abs(_darazodoz.Scene.ShipCentre.X - to)) < 450f);

    /// <summary>The stretch of the world's seabed shallower than its refuge depth nearest a session x.</summary>
    internal bool TryGetRefuge(float sessionX, out float fromX, out float toX)
    {
        // Both ends stay NaN when the method returns false, so callers must check the result
        // before using them.
        fromX = toX = float.NaN;
        // Open-sea worlds and worlds without beasts or a seabed have no refuges.
        if (_darazodoz.WorldHost.World is not { IsSea: false, Beasts: { } beasts, Seabed: not null } world)
        {
            return false;
        }

        // World positions are doubles. The origin is taken off before narrowing to float, so a
        // stretch far from the world's zero keeps its precision; without a snapshot the origin
        // counts as 0.
        double origin = _darazodoz.Snapshot?.WorldOriginX ?? 0.0;
        float best = float.PositiveInfinity;
        foreach (DivuvoWorldStretch stretch in DivuvoWorldRefuges.Of(world.Seabed, beasts.ShallowRefugeMetres))
        {
            float start = (float)(stretch.From - origin);
            float end = start + (float)(stretch.To - stretch.From);
            // Zero inside the stretch, otherwise the distance to its nearer end: x = 350 against
            // 100 to 300 gives 50. A stretch under x therefore wins over its neighbours.
            float distance = sessionX >= start && sessionX <= end ? 0f : MathF.Min(MathF.Abs(sessionX - start), MathF.Abs(sessionX - end));
            if (distance < best)
            {
                best = distance;
                fromX = start;
                toX = end;
            }
        }

        // Still infinite when the seabed has no stretch shallow enough, which callers see as no
        // refuge.
        return float.IsFinite(best);
    }
}
