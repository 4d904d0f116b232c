using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Native;
using Raylib_cs;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Helicopter;

// The kinds' engine tools, which hurt ships only through the world's destroy discs: the saw's blade held against a
// hull, the wrecking ball swinging on its chain, the whirl drill from the bay into the sea and the nose bur rammed
// through a hull. Each step runs once a frame after the action presses; the bur's passage runs in every physics
// substep from the body's collision, which it replaces while the bur is inside the hull.
internal sealed class DivuvoHelicopterParkTools
{
    private readonly DivuvoHelicopter _copter;
    private readonly DivuvoHelicopterFunnels _funnels;

    internal DivuvoHelicopterParkTools(DivuvoHelicopter copter)
    {
        _copter = copter;
        _funnels = new DivuvoHelicopterFunnels(copter, this);
    }

    /// <summary>The whirl drill's and the hollow's funnels and the hollow's look.</summary>
    internal DivuvoHelicopterFunnels Funnels => _funnels;

    public const float BurEnterSpeed = 28f, BurStallSpeed = 14f, BurLossPerMetre = 0.2f, BurTunnelRadius = 3.9f, BurTunnelY = 0.3f, BurBiteStep = 0.75f;
    public const int BurRibCut = 8, BurRibKeep = 3;
    public const float BurNoseX = 8.68f, BurConeAxisY = -0.12f, BurOutSeconds = 0.12f, BurGraceSeconds = 0.6f;
    public const float SawBite = 2.3f, SawReach = 1.4f, SawBiteSeconds = 0.04f, SawTopBelow = 1.4f;
    public const int SawEdges = 3;
    public const float BallChain = 18f, BallRadius = 3.2f, BallGravity = 25f, BallStrikeSpeed = 9f, BallStrikeSeconds = 0.12f, BallLook = 1.28f;
    public const float HollowTopHeight = 80f;
    public const float DrillBite = 2.8f, DrillSegment = 3f, DrillBiteSeconds = 0.02f, DrillUnderSea = 30f;

    private static readonly Color32 WoodChip = new(132, 94, 58, 255), BallChip = new(122, 86, 54, 255), BurChip = new(150, 140, 128, 255);

    // Saw.
    private bool _heliSawOn;
    private float _heliSawClock, _heliSawSpin;
    private int _heliSawBites;
    private double _heliSawBiteAt = -1000;

    // Ball.
    private Vector2 _heliBallAt, _heliBallVelocity;
    private bool _heliBallLive, _heliBallWet;
    private float _heliBallClock;
    private int _heliBallStrikes, _heliBallTouches;

    /// <summary>A ball strike above this power shakes the camera.</summary>
    internal const float BallShakePower = 0.35f;

    // Whirl drill.
    private bool _heliDrillOn;
    private float _heliDrillShown, _heliDrillClock, _heliTwisterX;
    private int _heliDrillScan, _heliDrillBites, _heliTwisterBegun;
    private double _heliDrillBiteAt = -1000;

    // Hollow: the world's wave driver held under the sea below the helicopter.
    private bool _heliHollowHeld;
    private ulong _heliHollowGesture, _heliHollowSession;
    private uint _heliHollowShip;
    private float _heliHollowX, _heliHollowY;
    private int _heliHollowPresses;

    // Nose bur.
    private bool _heliBurOn, _heliBurTouching, _heliBurCursorSet;
    private float _heliBurSpeed, _heliBurEntrySpeed, _heliBurOutClock, _heliBurSpin, _heliBurSpinPhase, _heliBurMetres;
    private Vector2 _heliBurDir = Vector2.UnitX, _heliBurCursor;
    private double _heliBurOffAt = -1000;
    private int _heliBurSteps, _heliBurRibs, _heliBurBites, _heliBurPasses, _heliBurThrough, _heliBurStuck, _heliBurBounces;
    private float _heliBurLastEntry, _heliBurLastExit, _heliBurLastMetres;

    /// <summary>Destroy discs the tools asked for that the world refused (not counted as bites, not drawn as done).</summary>
    private int _heliToolRefused;

    internal (int Saw, int BallStrikes, int Drill, int Bur, int Refused) ToolBites => (_heliSawBites, _heliBallStrikes, _heliDrillBites, _heliBurBites, _heliToolRefused);

    internal (int Passes, int Through, int Stuck, int Bounces, int Ribs) BurPassages => (_heliBurPasses, _heliBurThrough, _heliBurStuck, _heliBurBounces, _heliBurRibs);

    /// <summary>The last passage's speed going in and coming out, and the metres of hull it drilled.</summary>
    internal (float Entry, float Exit, float Metres) BurLastPassage => (_heliBurLastEntry, _heliBurLastExit, _heliBurLastMetres);

    internal bool SawOn => _heliSawOn;

    internal bool BallLive => _heliBallLive;

    internal Vector2 BallAt => _heliBallAt;

    /// <summary>The saw blade's lowest point.</summary>
    internal Vector2 SawBottom
    {
        get
        {
            SawLine(out _, out Vector2 bottom);
            return bottom;
        }
    }

    /// <summary>Where the saw's blade or the whirl drill works now, from top to foot.</summary>
    internal (Vector2 Top, Vector2 Foot) ToolLine
    {
        get
        {
            Vector2 top, foot;
            if (_copter.Kind.Ability == DivuvoHelicopterAbility.Twister)
            {
                DrillLine(out top, out foot);
            }
            else
            {
                SawLine(out top, out foot);
            }

            return (top, foot);
        }
    }

    internal bool BurTunnelling => _heliBurOn;

    internal bool DrillOn => _heliDrillOn;

    /// <summary>How far the whirl drill is drawn out (0..1) and the x of its column.</summary>
    internal (float Shown, float X) DrillColumn => (_heliDrillShown, _heliTwisterX);

    /// <summary>The action button or Space is held while the helicopter flies.</summary>
    internal bool ActionHeld => _copter.State == DivuvoHelicopterState.Flying && _copter.Host is not null
        && ((_copter.Dock.Controls?.Held.Action ?? false) || _copter.Neighbours?.KeyHeld(KeyboardKey.Space) == true || _actionHeldForTest);

    private bool _actionHeldForTest;

    /// <summary>Test seam: the action held as by the button.</summary>
    internal void QaHoldAction(bool held) => _actionHeldForTest = held;

    private bool HelicopterAlive => _copter.State is DivuvoHelicopterState.Arriving or DivuvoHelicopterState.Flying or DivuvoHelicopterState.Leaving
        or DivuvoHelicopterState.Parked;

    /// <summary>When the bur last left the hull, and the saw and drill last bit (-1000, long ago, before any).</summary>
    internal (double BurOffAt, double SawBiteAt, double DrillBiteAt) LastBites => (_heliBurOffAt, _heliSawBiteAt, _heliDrillBiteAt);

    /// <summary>Contacts while a tool works do not hurt the helicopter.</summary>
    /// <summary>The nose bur tunnels or has just come out of a hull.</summary>
    internal bool BurAtWork => _copter.Kind.Ability == DivuvoHelicopterAbility.Drill && ToolAtWork;

    /// <summary>The saw or the whirl drill is held or has bitten within the last moment.</summary>
    internal bool SawOrDrillAtWork => _copter.Kind.Ability is DivuvoHelicopterAbility.Saw or DivuvoHelicopterAbility.Twister && ToolAtWork;

    internal bool ToolAtWork => _copter.Kind.Ability switch
    {
        DivuvoHelicopterAbility.Drill => _heliBurOn || _copter.Clock.Seconds - _heliBurOffAt < BurGraceSeconds,
        DivuvoHelicopterAbility.Saw => _heliSawOn || _copter.Clock.Seconds - _heliSawBiteAt < 1.5,
        DivuvoHelicopterAbility.Twister => _heliDrillOn || _copter.Clock.Seconds - _heliDrillBiteAt < 1.5,
        DivuvoHelicopterAbility.Beam => _copter.Beam.SaucerAtWork,
        _ => false,
    };

    /// <summary>The kind's engine tool for one frame.</summary>
    internal void StepParkTool(float dt)
    {
        _copter.QaKindStepHook?.Invoke();
        switch (_copter.Kind.Ability)
        {
            case DivuvoHelicopterAbility.Saw:
                StepSaw(dt);
                break;
            case DivuvoHelicopterAbility.Ball:
                StepBall(dt);
                break;
            case DivuvoHelicopterAbility.Twister:
                StepTwister(dt);
                break;
            case DivuvoHelicopterAbility.Drill:
                StepBur(dt);
                break;
            case DivuvoHelicopterAbility.Hollow:
                StepHollow();
                _funnels.StepHollowLook(dt);
                break;
            case DivuvoHelicopterAbility.Claw:
            case DivuvoHelicopterAbility.Hook:
                _copter.Claw.StepClaw(dt);
                break;
        }
    }

    internal bool HollowHeld => _heliHollowHeld;

    /// <summary>The gesture the hollow holds the wave driver by.</summary>
    internal ulong HollowGesture => _heliHollowGesture;

    /// <summary>Where the hollow last pressed the sea.</summary>
    internal Vector2 HollowPoint => new(_heliHollowX, _heliHollowY);

    internal int HollowPresses => _heliHollowPresses;

    /// <summary>Where the hollow presses the sea from a height over it (in scales): 25 scales under the surface and 30 m
    /// wide low down, 10 scales under and 45 m wide from 70 scales up.</summary>
    internal static (float Depth, float Radius) HollowShape(float heightInScales, float scale)
    {
        float w = Math.Clamp((heightInScales - 15f) / 55f, 0f, 1f);
        return (scale * (25f - (15f * w)), 30f + (15f * w));
    }

    /// <summary>The hurricane's downwash while the action is held no higher than 80 scales over the sea: the world's wave
    /// driver held under the surface below it, moved as it flies.</summary>
    private void StepHollow()
    {
        if (_copter.Host is null || _copter.Neighbours is not { Running: true, Suspended: false } neighbours || _copter.Hazards.FrameSnapshot is not { } snapshot)
        {
            return;
        }

        // A held hollow belongs to the session it was opened in: one left from another is forgotten with its world.
        if (_heliHollowHeld && _heliHollowSession != snapshot.SessionId)
        {
            // A new world: the old gesture went with it.
            _copter.ForgetEngineGesture(_heliHollowGesture);
            _heliHollowHeld = false;
        }

        float y0 = _copter.Sea.Level, e = (_copter.Flight.Position.Y - y0) / MathF.Max(0.1f, _copter.Scale);
        if (!ActionHeld || e > HollowTopHeight)
        {
            StopHollow();
            return;
        }

        // While the session runs a tick batch of its own, no command goes to it this frame.
        if (!neighbours.RuntimeTransport && snapshot.HasAsyncWork)
        {
            return;
        }

        (float depth, float radius) = HollowShape(e, _copter.Scale);
        Vector2 at = new(_copter.Flight.Position.X, y0 - depth);
        ToolPhase phase;
        Vector2 previous;
        if (_heliHollowHeld)
        {
            if (MathF.Abs(at.X - _heliHollowX) < 0.3f && MathF.Abs(at.Y - _heliHollowY) < 0.1f)
            {
                return;
            }

            phase = ToolPhase.Update;
            previous = new Vector2(_heliHollowX, _heliHollowY);
        }
        else
        {
            // A new press waits while the last release of the wave driver is still answered, while the drain holds
            // the sea, and while the ship in hand is not in the world.
            if (neighbours.WaveDriverPending || neighbours.WorldDrainHeld
                || !snapshot.TryGetActiveShip(neighbours.SelectedShipId, out _))
            {
                return;
            }

            ulong gesture = neighbours.NextGesture();
            _heliHollowGesture = gesture;
            if (gesture == 0)
            {
                return;
            }

            _heliHollowShip = _copter.Neighbours?.SelectedShipId ?? 0;
            phase = ToolPhase.Begin;
            previous = at;
        }

        bool taken = neighbours.SubmitTool(ToolCommands.Step(ToolId.WaveDriver, phase, _heliHollowGesture, previous, at, _heliHollowShip, radius, 1f));
        if (!taken)
        {
            if (_heliHollowHeld)
            {
                StopHollow();
            }

            return;
        }

        _heliHollowX = at.X;
        _heliHollowY = at.Y;
        _heliHollowSession = snapshot.SessionId;
        if (!_heliHollowHeld)
        {
            _heliHollowHeld = true;
            _copter.NoteEngineGestureOpened(_heliHollowGesture);
            _heliHollowPresses++;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI hollow begin n={0} x={1:0.0} depth={2:0.0} radius={3:0}", _heliHollowPresses, at.X, depth, radius));
        }
    }

    /// <summary>Lets go of the wave driver: the sea's pit springs back.</summary>
    private void StopHollow()
    {
        if (!_heliHollowHeld)
        {
            return;
        }

        _heliHollowHeld = false;
        _copter.ForgetEngineGesture(_heliHollowGesture);
        // The end goes only to the running session the hollow was opened in; the sea's pit springs back with the
        // wave's release sound.
        if (_copter.Host is not null && _copter.Neighbours is { Running: true } neighbours && _copter.Hazards.FrameSnapshot is { } snapshot
            && snapshot.SessionId == _heliHollowSession)
        {
            bool taken = neighbours.SubmitTool(ToolCommands.Closing(ToolId.WaveDriver, ToolPhase.End, _heliHollowGesture, _heliHollowShip));
            neighbours.HollowReleased(awaitAnswer: taken && !neighbours.RuntimeTransport);
        }
    }

    /// <summary>The library retired the hollow's gesture: it is no longer held, and no end is owed.</summary>
    internal void ForgetHollowGesture(ulong gesture)
    {
        if (_heliHollowHeld && gesture == _heliHollowGesture)
        {
            _heliHollowHeld = false;
        }
    }

    /// <summary>The hollow lets go of the sea and the whirl drill stops; while the kind is the whirlwind in the air
    /// its drill fades out, else it is gone at once.</summary>
    internal void StopHollowAndTwister()
    {
        StopHollow();
        _heliDrillOn = false;
        if (_copter.Kind.Ability != DivuvoHelicopterAbility.Twister || !HelicopterAlive)
        {
            _heliDrillShown = 0f;
        }
    }

    /// <summary>At a session's start, a change of kind and a crash the tools stop.</summary>
    internal void ResetParkTools()
    {
        _heliSawOn = false;
        _heliSawSpin = 0f;
        _heliBallLive = false;
        _heliBallWet = false;
        _heliDrillOn = false;
        _heliDrillShown = 0f;
        StopHollow();
        _funnels.Reset();
        ResetBur();
        _copter.Claw.ForgetClaw(sendCancel: true);
    }

    internal void RebaseParkTools(float offset)
    {
        _heliBallAt.X += offset;
        _heliTwisterX += offset;
        _heliHollowX += offset;
        _heliBurCursor.X += offset;
    }

    /// <summary>One destroy disc; a refused one is counted and not taken as a bite.</summary>
    private bool Bite(Vector2 at, float radius)
    {
        if (_copter.Hazards.Destroy(at, radius))
        {
            return true;
        }

        _heliToolRefused++;
        return false;
    }

    /// <summary>The shown ship's point nearest to a segment among those within <paramref name="radius"/> of it (ties keep
    /// the first in index order).</summary>
    internal static bool ToolTouches(ReadOnlySpan<ShipRenderVertex> points, Vector2 a, Vector2 b, float radius, out Vector2 at)
    {
        at = default;
        float minX = MathF.Min(a.X, b.X) - radius, maxX = MathF.Max(a.X, b.X) + radius;
        float minY = MathF.Min(a.Y, b.Y) - radius, maxY = MathF.Max(a.Y, b.Y) + radius;
        Vector2 ab = b - a;
        float length2 = MathF.Max(ab.LengthSquared(), 1e-4f);
        float best = radius * radius;
        bool found = false;
        for (int i = 0; i < points.Length; i++)
        {
            float x = points[i].X, y = points[i].Y;
            if (x < minX || x > maxX || y < minY || y > maxY)
            {
                continue;
            }

            Vector2 p = new(x, y);
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / length2, 0f, 1f);
            float d2 = Vector2.DistanceSquared(p, a + (t * ab));
            if (d2 < best || (!found && d2 <= best))
            {
                best = d2;
                at = p;
                found = true;
            }
        }

        return found;
    }

    private bool ToolTouches(Vector2 a, Vector2 b, float radius, out Vector2 at)
    {
        at = default;
        return _copter.Hazards.FrameSnapshot is { } snapshot && ToolTouches(snapshot.ShipPoints(0), a, b, radius, out at);
    }

    /// <summary>A sensed solid point lies within <paramref name="radius"/> of the segment.</summary>
    private bool SolidNear(Vector2 a, Vector2 b, float radius)
    {
        Vector2 ab = b - a;
        float length2 = MathF.Max(ab.LengthSquared(), 1e-4f), r2 = radius * radius;
        for (int i = 0; i < _copter.SensedPoints; i++)
        {
            Vector2 p = _copter.Ship.Solid[i];
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / length2, 0f, 1f);
            if (Vector2.DistanceSquared(p, a + (t * ab)) <= r2)
            {
                return true;
            }
        }

        return false;
    }

    private Vector2 NoseDirection() => _copter.Flight.Face * new Vector2(MathF.Cos(_copter.Flight.Angle), MathF.Sin(_copter.Flight.Angle));

    private Vector2 BurLine(float ahead) => _copter.Flight.Position + new Vector2(0f, BurTunnelY * _copter.Scale) + ((_heliBurOn ? _heliBurDir : NoseDirection()) * ahead);

    private float U() => _copter.Hazards.Rand();

    internal static float MoveTowards(float from, float to, float step) => from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);

    // ---- Saw ----

    /// <summary>The saw's blade line: from just under where its arm meets the body to the foot of the blade.</summary>
    internal void SawLine(out Vector2 top, out Vector2 bottom)
    {
        float s = _copter.Scale;
        DivuvoHelicopterKind k = _copter.Kind;
        top = _copter.Flight.LocalToWorld(new Vector2(s * k.ToolTop.X, s * (k.ToolTop.Y - SawTopBelow)));
        bottom = _copter.Flight.LocalToWorld(new Vector2(s * k.ToolTop.X, s * (k.Tool.Min.Y + 0.6f)));
    }

    private void StepSaw(float dt)
    {
        bool held = ActionHeld;
        _heliSawOn = held;
        _heliSawSpin = MoveTowards(_heliSawSpin, held ? 1f : 0f, 3f * dt);
        _heliSawClock -= dt;
        if (!held || _heliSawClock > 0f)
        {
            return;
        }

        float s = _copter.Scale;
        SawLine(out Vector2 top, out Vector2 bottom);
        bool bit = false;
        for (int e = 0; e < SawEdges; e++)
        {
            Vector2 a = Vector2.Lerp(top, bottom, e / (float)SawEdges), b = Vector2.Lerp(top, bottom, (e + 1) / (float)SawEdges);
            if (!ToolTouches(a, b, SawReach * s, out Vector2 p) || !Bite(p, SawBite * s))
            {
                continue;
            }

            bit = true;
            _heliSawBites++;
            _copter.Pieces.AddSparks(p, 5, 0.9f);
            for (int j = 0; j < 2; j++)
            {
                _copter.Pieces.AddDot(DivuvoHelicopterPieces.HeliParticle.Debris, p, new Vector2((18f * U()) - 9f, (8f * U()) + 3f), 0.5f + (0.4f * U()), 0.7f * s, 0.45f * s, WoodChip);
            }
        }

        if (bit)
        {
            _heliSawClock = SawBiteSeconds;
            _heliSawBiteAt = _copter.Clock.Seconds;
            if (_copter.Hazards.TakeScrapeSound(0.16f))
            {
                _copter.Audio?.Scrape(0.8f);
            }
        }
    }

    // ---- Wrecking ball ----

    private void StepBall(float dt)
    {
        if (!HelicopterAlive)
        {
            _heliBallLive = false;
            return;
        }

        if (dt <= 0f)
        {
            return;
        }

        float s = _copter.Scale, chain = BallChain * s;
        Vector2 hang = _copter.Flight.LocalToWorld(s * _copter.Kind.Bay);
        if (!_heliBallLive)
        {
            _heliBallAt = new Vector2(hang.X, hang.Y - chain);
            _heliBallVelocity = _copter.Flight.Velocity;
            _heliBallLive = true;
            _heliBallWet = false;
        }

        Vector2 from = _heliBallAt;
        _heliBallVelocity.Y -= BallGravity * s * dt;
        float q = Math.Clamp(1f - MathF.Exp(-0.18f * dt), 0f, 1f);
        _heliBallVelocity += q * (_copter.Flight.Velocity - _heliBallVelocity);
        bool wet = _copter.SeaAt(from.X) > from.Y;
        if (wet)
        {
            _heliBallVelocity *= MathF.Exp(-2.5f * dt);
            if (!_heliBallWet)
            {
                _copter.Pieces.Splash(from, MathF.Abs(_heliBallVelocity.Y) + 6f, loud: false);
            }
        }

        _heliBallWet = wet;
        _heliBallAt += _heliBallVelocity * dt;
        Vector2 r = _heliBallAt - hang;
        float length = r.Length();
        if (length > chain && length > 1e-4f)
        {
            Vector2 u = r / length;
            _heliBallAt = hang + (chain * u);
            float along = Vector2.Dot(_heliBallVelocity - _copter.Flight.Velocity, u);
            if (along > 0f)
            {
                _heliBallVelocity -= along * u;
            }
        }

        _heliBallClock -= dt;
        if (_copter.State != DivuvoHelicopterState.Flying || Vector2.Distance(from, _heliBallAt) > 6f * s
            || !ToolTouches(from, _heliBallAt, BallRadius * s, out Vector2 p))
        {
            return;
        }

        Vector2 off = _heliBallAt - p;
        Vector2 n = off.LengthSquared() > 1e-6f ? Vector2.Normalize(off)
            : _heliBallVelocity.LengthSquared() > 1e-12f ? -Vector2.Normalize(_heliBallVelocity) : Vector2.UnitY;
        _heliBallTouches++;
        float speed = _heliBallVelocity.Length(), into = Vector2.Dot(n, _heliBallVelocity);
        if (_heliBallTouches <= 8)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI ball touch n={0} ball={1:0.0},{2:0.0} at={3:0.0},{4:0.0} v={5:0.0},{6:0.0} into={7:0.0} clock={8:0.00}",
                _heliBallTouches, _heliBallAt.X, _heliBallAt.Y, p.X, p.Y, _heliBallVelocity.X, _heliBallVelocity.Y, -into, _heliBallClock));
        }

        float least = BallStrikeSpeed * MathF.Max(0.1f, _copter.SpeedScale);
        if (into < 0f && speed >= least && _copter.Clock.Seconds - _copter.HandedOverAt >= 1.5 && _heliBallClock <= 0f)
        {
            Strike(p, n, speed, least);
        }

        if (into < 0f)
        {
            _heliBallVelocity -= 1.3f * into * n;
        }

        _heliBallAt = p + (n * BallRadius * s);
    }

    /// <summary>The ball's bite: wider and deeper the faster it struck.</summary>
    internal static float BallPower(float speed, float least) => Math.Clamp((speed - least) / (2f * least), 0f, 1f);

    /// <summary>The <paramref name="which"/>th disc (0 to 2) a strike of <paramref name="power"/> bites at the contact
    /// <paramref name="p"/> with the outward normal <paramref name="n"/>: the first at the contact, a harder strike
    /// (power over 0.3) one deeper in, a still harder one (over 0.7) a third deeper yet. Radius 0: no such disc.</summary>
    internal static (Vector2 At, float Radius) StrikeDisc(Vector2 p, Vector2 n, float power, float scale, int which)
    {
        float bite = scale * (2.4f + (2.2f * power));
        return which switch
        {
            0 => (p, bite),
            1 when power > 0.3f => (p - (0.9f * bite * n), 0.7f * bite),
            2 when power > 0.7f => (p - (1.7f * bite * n), 0.5f * bite),
            _ => (p, 0f),
        };
    }

    private void Strike(Vector2 p, Vector2 n, float speed, float least)
    {
        float s = _copter.Scale;
        _heliBallClock = BallStrikeSeconds;
        float power = BallPower(speed, least);
        (Vector2 _, float bite) = StrikeDisc(p, n, power, s, 0);
        if (!Bite(p, bite))
        {
            return;
        }

        _heliBallStrikes++;
        for (int which = 1; which < 3; which++)
        {
            (Vector2 at, float radius) = StrikeDisc(p, n, power, s, which);
            if (radius > 0f)
            {
                Bite(at, radius);
            }
        }

        _copter.Pieces.AddSparks(p, (int)(10f * power) + 12, power + 1.2f);
        int chips = (int)(10f * power) + 6;
        for (int i = 0; i < chips; i++)
        {
            _copter.Pieces.AddDot(DivuvoHelicopterPieces.HeliParticle.Debris, p + (n * 2f * U() * s), (n * ((10f * U()) + 4f)) + new Vector2((12f * U()) - 6f, 8f * U()), 0.8f + (0.6f * U()),
                s * (0.6f + (0.5f * U())), 0.5f * s, BallChip);
        }

        _copter.Audio?.BallHit(power);
        if (power > 0.3f)
        {
            _copter.Audio?.Blast((0.6f * power) + 0.3f);
        }

        if (power > BallShakePower)
        {
            _copter.Neighbours?.ShakeCameraForHelicopter();
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI ball strike n={0} speed={1:0.0} bite={2:0.0} at={3:0.0},{4:0.0}",
            _heliBallStrikes, speed, bite, p.X, p.Y));
    }

    // ---- Whirl drill ----

    private void StepTwister(float dt)
    {
        bool held = ActionHeld;
        if (held && !_heliDrillOn)
        {
            _heliDrillScan = 0;
            _heliTwisterBegun++;
            if (_heliDrillShown <= 0f)
            {
                _heliTwisterX = _copter.Flight.Position.X;
            }

            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI drill begin n={0} x={1:0.0}", _heliTwisterBegun, _heliTwisterX));
        }

        _heliDrillOn = held;
        _heliDrillShown = MoveTowards(_heliDrillShown, held ? 1f : 0f, (held ? 4f : 2f) * dt);
        _heliTwisterX += Math.Clamp(1f - MathF.Exp(-10f * dt), 0f, 1f) * (_copter.Flight.Position.X - _heliTwisterX);
        float s = _copter.Scale, sea = _copter.SeaAt(_heliTwisterX);
        if (_heliDrillShown > 0.05f && U() < 30f * _heliDrillShown * dt)
        {
            float side = U() < 0.5f ? -1f : 1f;
            _copter.Pieces.AddDot(DivuvoHelicopterPieces.HeliParticle.Debris, new Vector2(_heliTwisterX + (side * s * ((2f * U()) + 0.5f)), sea + 0.3f), new Vector2(side * ((7f * U()) + 5f), (8f * U()) + 6f),
                0.5f + (0.4f * U()), 0.8f * s, 0.5f * s, new Color32(240, 248, 255, 220));
        }

        _heliDrillClock -= dt;
        if (!held || _heliDrillShown < 0.6f || _heliDrillClock > 0f)
        {
            return;
        }

        DrillLine(out Vector2 top, out Vector2 foot);
        int n = Math.Max(1, (int)MathF.Ceiling((top.Y - foot.Y) / (DrillSegment * s)));
        _heliDrillClock = DrillBiteSeconds;
        for (int i = 0; i < n; i++)
        {
            int j = (i + _heliDrillScan) % n;
            Vector2 a = Vector2.Lerp(top, foot, j / (float)n), b = Vector2.Lerp(top, foot, (j + 1) / (float)n);
            if (!ToolTouches(a, b, 0.6f * DrillBite * s, out Vector2 p))
            {
                continue;
            }

            _heliDrillScan = (j + 1) % n;
            if (!Bite(p, DrillBite * s))
            {
                return;
            }

            _heliDrillBiteAt = _copter.Clock.Seconds;
            _heliDrillBites++;
            _copter.Pieces.AddSparks(p, 4, 0.8f);
            float side = MathF.Sin(23f * (float)_copter.Clock.Seconds) < 0f ? -1f : 1f;
            for (int c = 0; c < 2; c++)
            {
                _copter.Pieces.AddDot(DivuvoHelicopterPieces.HeliParticle.Debris, p, new Vector2(side * ((8f * U()) + 8f), (9f * U()) + 4f), 0.5f + (0.4f * U()), 0.7f * s, 0.45f * s, WoodChip);
            }

            return;
        }

        _heliDrillScan = 0;
    }

    /// <summary>The whirl drill's line: from the bay down to its foot under the sea below the helicopter.</summary>
    private void DrillLine(out Vector2 top, out Vector2 foot)
    {
        top = _copter.Flight.LocalToWorld(_copter.Scale * _copter.Kind.Bay);
        foot = new Vector2(_heliTwisterX, _copter.SeaAt(_heliTwisterX) - (DrillUnderSea * _copter.Scale));
    }

    // ---- Nose bur ----

    private void StepBur(float dt)
    {
        float k = _copter.SpeedScale, s = _copter.Scale;
        float target = _heliBurOn ? 1f
            : _copter.State == DivuvoHelicopterState.Flying && Vector2.Dot(NoseDirection(), _copter.Flight.Velocity) > 0.6f * BurEnterSpeed * k ? 0.6f : 0f;
        _heliBurSpin = MoveTowards(_heliBurSpin, target, 3f * dt);
        _heliBurSpinPhase = (_heliBurSpinPhase + (((3.8f * _heliBurSpin) + 1.2f) * dt)) % 1f;
        bool biting = _heliBurOn || (_heliBurCursorSet && _copter.Clock.Seconds - _heliBurOffAt < 0.25);
        if (!biting || !HelicopterAlive)
        {
            return;
        }

        Vector2 d = _heliBurOn ? _heliBurDir : NoseDirection();
        float r = BurTunnelRadius * s, q = BurBiteStep * r;
        Vector2 tip = BurLine((BurNoseX * s) + (0.5f * r));
        if (!_heliBurCursorSet)
        {
            _heliBurCursor = tip - (q * d);
            _heliBurCursorSet = true;
        }

        // A few steps a frame at most: a fast pass still leaves a bite every step of its way.
        for (int guard = 0; guard < 6; guard++)
        {
            Vector2 gap = tip - _heliBurCursor;
            float length = gap.Length();
            if (length < q)
            {
                return;
            }

            if (length > 6f * q)
            {
                _heliBurCursor = tip - (2f * q * (gap / length));
                gap = tip - _heliBurCursor;
                length = gap.Length();
            }

            Vector2 bite = _heliBurCursor + (q * (gap / length));
            if (!ToolTouches(bite, bite, r, out _))
            {
                _heliBurCursor = bite;
                _heliBurSteps++;
                continue;
            }

            if (_heliBurSteps % (BurRibCut + BurRibKeep) >= BurRibCut && ToolTouches(bite + (2.5f * r * d), bite + (2.5f * r * d), r, out _))
            {
                // A rib left standing between the bites keeps the tunnel's walls joined.
                _heliBurCursor = bite;
                _heliBurSteps++;
                if (_heliBurSteps % (BurRibCut + BurRibKeep) == 0)
                {
                    _heliBurRibs++;
                }

                continue;
            }

            if (!Bite(bite, r))
            {
                return;
            }

            _heliBurCursor = bite;
            _heliBurSteps++;
            _heliBurBites++;
            _copter.Pieces.AddSparks(bite + (0.6f * r * d), 6, 1f);
            for (int i = 0; i < 3; i++)
            {
                float j = (8f * U()) + 4f;
                _copter.Pieces.AddDot(DivuvoHelicopterPieces.HeliParticle.Debris, bite + (r * new Vector2(U() - 0.5f, U() - 0.5f)), new Vector2((10f * U()) - 5f - (d.X * j), (7f * U()) + 2f - (d.Y * j)),
                    0.6f + (0.5f * U()), 0.8f * s, 0.5f * s, BurChip);
            }

            if (_copter.Hazards.TakeScrapeSound(0.16f))
            {
                _copter.Audio?.Scrape(0.9f);
            }
        }
    }

    /// <summary>Each substep of the drill kind: a nose rammed into a hull fast enough enters it and tunnels through;
    /// true while the bur is inside the hull (the body's collision is then skipped).</summary>
    internal bool BurPassing(float h)
    {
        if (_copter.Kind.Ability != DivuvoHelicopterAbility.Drill)
        {
            return false;
        }

        if (_copter.State != DivuvoHelicopterState.Flying || _copter.Flight.FlipProgress < 1f)
        {
            EndBur(false);
            return false;
        }

        float s = _copter.Scale, k = _copter.SpeedScale;
        Vector2 nose = NoseDirection();
        Vector2 tip = _copter.Flight.LocalToWorld(new Vector2(BurNoseX * s, BurConeAxisY * s));
        if (!_heliBurOn)
        {
            float a = Vector2.Dot(nose, _copter.Flight.Velocity);
            float reach = (1.8f * s) + (2f * h * MathF.Max(0f, a));
            bool near = SolidNear(tip - (2.2f * s * nose), tip + (reach * nose), 1.5f * s);
            bool was = _heliBurTouching;
            _heliBurTouching = near;
            if (!near)
            {
                return false;
            }

            if (a < BurEnterSpeed * k)
            {
                if (!was)
                {
                    _heliBurBounces++;
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI bur slow touch n={0} speed={1:0.0} ref={2:0.0}", _heliBurBounces, a, a / MathF.Max(0.1f, k)));
                }

                return false;
            }

            _heliBurOn = true;
            _heliBurDir = Vector2.Normalize(_copter.Flight.Velocity);
            _heliBurSpeed = _heliBurEntrySpeed = _copter.Flight.Velocity.Length();
            _heliBurMetres = 0f;
            _heliBurSteps = 0;
            _heliBurPasses++;
            _heliBurOutClock = 0f;
            _heliBurCursorSet = false;
            _copter.Pieces.AddSparks(tip, 16, 1.2f);
            _copter.Audio?.BallHit(0.7f);
            // The bur rams in as hard as a strong ball strike, and shakes the camera as one does.
            _copter.Neighbours?.ShakeCameraForHelicopter();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI bur enter n={0} speed={1:0.0} ref={2:0.0} at={3:0.0},{4:0.0} dir={5:0.00},{6:0.00}",
                _heliBurPasses, _heliBurSpeed, _heliBurSpeed / MathF.Max(0.1f, k), tip.X, tip.Y, _heliBurDir.X, _heliBurDir.Y));
        }

        Vector2 d = _heliBurDir;
        float r = BurTunnelRadius * s;
        Vector2 tail = BurLine(0f) + (s * _copter.Kind.Body.Min.X * d), front = BurLine((BurNoseX * s) + (0.6f * r));
        _heliBurOutClock = SolidNear(tail, front, r) ? 0f : _heliBurOutClock + h;
        Vector2 nosePoint = BurLine(0f) + (BurNoseX * s * d);
        if (SolidNear(nosePoint, nosePoint + (r * d), 0.8f * r))
        {
            float e = MathF.Max(0f, _heliBurSpeed) * h;
            _heliBurMetres += e;
            _heliBurSpeed -= BurLossPerMetre * e;
        }

        float along = Vector2.Dot(d, _copter.Flight.Velocity);
        _heliBurSpeed = MathF.Min(_heliBurSpeed, MathF.Max(0f, along));
        _copter.Flight.Velocity = ((_copter.Flight.Velocity - (d * along)) * MathF.Exp(-6f * h)) + (d * MathF.Max(0f, _heliBurSpeed));
        if (_copter.Flight.Velocity.LengthSquared() > 1e-4f)
        {
            _heliBurDir = d = Vector2.Normalize(_copter.Flight.Velocity);
        }

        float heading = MathF.Atan2(d.Y * _copter.Flight.Face, d.X * _copter.Flight.Face);
        float diff = heading - _copter.Flight.Angle;
        diff -= MathF.Tau * MathF.Floor((diff + MathF.PI) / MathF.Tau);
        _copter.Flight.Angle += Math.Clamp(1f - MathF.Exp(-12f * h), 0f, 1f) * diff;
        _copter.Flight.AngularVelocity = 0f;
        if (_heliBurOutClock >= BurOutSeconds)
        {
            EndBur(true);
            return false;
        }

        if (_heliBurSpeed < BurStallSpeed * k)
        {
            _heliBurStuck++;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI bur stuck entry={0:0.0} metres={1:0.0} at={2:0.0},{3:0.0}",
                _heliBurEntrySpeed, _heliBurMetres, tip.X, tip.Y));
            EndBur(false);
            _ = _copter.Hazards.CrashHelicopter("stuck", true, tip);
            return true;
        }

        return true;
    }

    private void EndBur(bool through)
    {
        if (!_heliBurOn)
        {
            return;
        }

        _heliBurOn = false;
        _heliBurOffAt = _copter.Clock.Seconds;
        _heliBurLastEntry = _heliBurEntrySpeed;
        _heliBurLastExit = _heliBurSpeed;
        _heliBurLastMetres = _heliBurMetres;
        if (through)
        {
            _heliBurThrough++;
            _copter.Pieces.AddSparks(_copter.Flight.LocalToWorld(new Vector2(BurNoseX * _copter.Scale, BurConeAxisY * _copter.Scale)), 12, 1f);
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI bur {0} entry={1:0.0} exit={2:0.0} metres={3:0.0} bites={4} speed_scale={5:0.00}",
            through ? "through" : "off", _heliBurLastEntry, _heliBurLastExit, _heliBurLastMetres, _heliBurBites, _copter.SpeedScale));
    }

    private void ResetBur()
    {
        EndBur(false);
        _heliBurCursorSet = false;
        _heliBurSpin = 0f;
        _heliBurTouching = false;
    }

    // ---- Drawing ----

    /// <summary>The tools as they work: the saw's sparks and the whirl drill's funnel down into the sea.</summary>
    internal void DrawTools(DivuvoHelicopterView view)
    {
        float s = _copter.Scale;
        double c = _copter.Clock.Seconds;
        switch (_copter.Kind.Ability)
        {
            case DivuvoHelicopterAbility.Saw when _heliSawSpin > 0.5f && DivuvoHelicopterMarks.Mod(c, 0.08) < 0.04:
            {
                // Sparks fly from a point anywhere along the spinning blade, every other 0.04 s.
                SawLine(out Vector2 top, out Vector2 bottom);
                Vector2 p = top + ((bottom - top) * Math.Clamp(_copter.Hazards.Shared(), 0f, 1f));
                view.AddGlow(p, new Vector2(2.2f * s), new Color32(255, 220, 140, 255), 0f);
                break;
            }
            // The drill's column is the world's tornado picture; drawn here only when that was not free for it.
            case DivuvoHelicopterAbility.Twister when _heliDrillShown > 0.01f && !_funnels.DrillFunnelDrawn:
            {
                DrillLine(out Vector2 top, out Vector2 foot);
                int rings = 18;
                for (int i = 0; i <= rings; i++)
                {
                    float f = i / (float)rings;
                    Vector2 at = Vector2.Lerp(top, foot, f);
                    float w = s * (1.5f + (5f * (1f - f))) * _heliDrillShown;
                    float swirl = MathF.Sin((float)(c * 14.0) + (f * 9f));
                    view.AddLine(at + new Vector2(-w * swirl, 0f), at + new Vector2(w, 0f), 0.45f * s,
                        new Color32(225, 236, 246, (byte)(170 * _heliDrillShown)));
                }

                break;
            }
        }
    }

    /// <summary>How far the spinning saw shakes the tool sideways, in scales of the helicopter.</summary>
    internal float SawShake => _heliSawSpin > 0f ? 0.12f * _heliSawSpin * MathF.Sin((float)(90.0 * _copter.Clock.Seconds)) : 0f;

    /// <summary>The bur's spinning screw thread: four slanted stripes, a dark one under a light edge, running from the
    /// cone's base to its tip as the spin's phase grows; nothing while it hardly turns.</summary>
    internal void DrawBurCone(DivuvoHelicopterView view, Vector2 origin, float angle, float face, Color32 tint)
    {
        if (_heliBurSpin <= 0.02f)
        {
            return;
        }

        float s = _copter.Scale;
        (float sn, float cs) = MathF.SinCos(angle);
        Vector2 W(float x, float y)
        {
            float px = x * s * face, py = y * s;
            return origin + new Vector2((px * cs) - (py * sn), (px * sn) + (py * cs));
        }

        int a0 = (int)MathF.Round(200f * _heliBurSpin, MidpointRounding.ToEven);
        var dark = new Color32((byte)(0.25f * tint.R), (byte)(0.25f * tint.G), (byte)(0.28f * tint.B), (byte)Math.Clamp(a0, 0, 255));
        var light = new Color32(235, 240, 245, (byte)Math.Clamp((int)(0.8f * a0), 0, 255));
        Vector2 o = W(0.18f, 0f) - W(0f, 0f);
        for (int i = 0; i < 4; i++)
        {
            float u = (0.25f * i) + _heliBurSpinPhase;
            u -= MathF.Floor(u);
            float x = 4.13f + (3.95f * u), hw = (8.68f - x) * 1.73f / 4.7f * 0.92f;
            if (hw < 0.12f)
            {
                continue;
            }

            Vector2 from = W(x - (0.45f * hw), hw - 0.12f), to = W(x + (0.45f * hw), -0.12f - hw);
            view.AddLine(from, to, 0.21f * s, dark);
            view.AddLine(from + o, to + o, 0.1f * s, light);
        }
    }

    /// <summary>The ball and its chain, drawn in place of the tool hanging stiff under the body: the chain from the
    /// bay to the ball's rim, the ball turned to hang along it.</summary>
    internal void DrawBall(DivuvoHelicopterView view, Color32 tint)
    {
        float s = _copter.Scale;
        Vector2 bay = _copter.Flight.LocalToWorld(s * _copter.Kind.Bay);
        Vector2 d = _heliBallAt - bay;
        Vector2 n = d.Length() > 0.01f ? Vector2.Normalize(d) : new Vector2(0f, -1f);
        view.AddLine(bay, _heliBallAt - (3.04f * s * n), 0.55f * s, new Color32(52, 50, 48, 255));
        view.AddPart(_copter.Kind.Tool, _heliBallAt, MathF.Atan2(n.X, -n.Y), 1f, Vector2.Zero, new Vector2(s * BallLook), 0f, tint);
    }
}
