using System.Globalization;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Helicopter;
using Divuvo.Helicopter.Ufo;
using Divuvo.Tools.Explosives;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;
using Divuvo.Tools.Host;

namespace Divuvo.Tools.Ufo;

/// <summary>
/// The UFO: the saucer the helicopter flies as its "ufo" kind. Pressing on the world steers its hatch over the finger
/// and switches on its beam: a ship small enough to hang whole in it is lifted out of the sea towards the hatch by the
/// beam's field, which the helicopter lays and keeps. Held longer than a moment, the laser charges and fires straight
/// down at the first hull under the hatch, burning it (a held heat gesture), until the finger lets go.
/// </summary>
/// <remarks>The saucer's mouth: whatever of a ship the beam pulls up against the hatch under the saucer is bitten
/// away, a disc at a time. A ship small enough to be lifted out of the sea whole is swallowed: held clear of the water
/// in the beam for a moment, the saucer escalates, eats it in a rush of bites, and the ship is gone from sight for
/// the rest of the session (it still exists in the simulation; only its picture is taken away).</remarks>
internal sealed partial class DivuvoUfoTool : IDisposable, IDivuvoEngineGesture
{
    private readonly IDivuvoToolWorld _world;
    private readonly IDivuvoUfoHost _host;
    private readonly DivuvoUfoFire _fire;

    public DivuvoUfoTool(IDivuvoToolWorld world, IDivuvoUfoHost host)
    {
        _world = world;
        _host = host;
        _fire = new DivuvoUfoFire(world, host, () => _clock);
    }

    // Starting values of the UFO helicopter. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    private double _swallowAt = double.NegativeInfinity;

    internal const float Hover = 16f, BeamReach = 20f, ChargeSeconds = 1.2f;
    internal const float LaserRadius = 1.4f, LaserStrength = 2.5f, HalfWidth = DivuvoUfoPieces.HalfWidth;
    private bool _shown;
    private bool _held;
    private Vector2 _at;
    private Vector2 _mouth;
    private bool _pinned;
    private Vector2 _finger;
    private Vector2 _laserAt;
    private float _heldSeconds, _clock, _beamLevel;
    private ulong _laserGesture;
    private bool _beaming, _firing;
    private int _beamCommands, _laserCommands;
    private DivuvoUfoVfx? _vfx;
    private DivuvoLoopVoice? _hum;
    private readonly DivuvoToolEffects<DivuvoUfoVfx> _effects = new("Helicopter");
    private int _bitesLanded, _bitesRefused;

    /// <summary>The saucer's burns and their flames.</summary>
    internal DivuvoUfoFire Fire => _fire;

    /// <summary>Asks whoever grips the ship from below whether the laser, fired down from the hatch, strikes one of
    /// its arms; true with where it struck. Asked once a shot, as the charged laser first finds a hull under the
    /// hatch.</summary>
    internal delegate bool ArmShot(Vector2 hatch, out Vector2 hit);

    /// <summary>The kraken's arms under the saucer; none where no kraken lives.</summary>
    internal ArmShot? ArmsBelow { get; init; }

    /// <summary>How long the laser stays on the arm it struck before it reaches on down, s.</summary>
    internal const float ArmShotSeconds = 0.35f;

    private bool _shotAsked;
    private Vector2 _armHit;
    private float _armHitUntil = float.NegativeInfinity;
    private int _armShots;

    /// <summary>Shots an arm took.</summary>
    internal int ArmShots => _armShots;

    /// <summary>Frames the beam was on and laser commands sent, where the saucer is and where its laser struck (for
    /// tests and reports).</summary>
    internal (int Beam, int Laser) Commands => (_beamCommands, _laserCommands);

    internal Vector2 At => _at;

    /// <summary>Where a press on the world wants the hatch: hovering over the finger; null while no press holds the
    /// saucer (the keys fly it then).</summary>
    internal Vector2? SteerGoal => _held && !_discHeld && _shown ? _finger + new Vector2(0f, Hover) : null;

    /// <summary>The beam as drawn: from the saucer's mouth down to the finger, its half width and how far it is on;
    /// false while it is off.</summary>
    internal bool BeamShown(out Vector2 mouth, out Vector2 foot, out float halfWidth, out float level)
    {
        (mouth, foot, halfWidth, level) = (_mouth, _finger, HalfWidth * 1.3f, _beamLevel);
        return _shown && _beamLevel > 0.01f;
    }


    internal Vector2 LaserAt => _laserAt;

    /// <summary>Where the laser stands: charging while a press holds, firing once it burns.</summary>
    internal DivuvoUfoShotState Shot => _firing || OnArm ? DivuvoUfoShotState.Firing
        : _held && _shown && _heldSeconds > 0f && !_beamOnly ? DivuvoUfoShotState.Charging : DivuvoUfoShotState.Idle;

    /// <summary>The laser's charge, 0..1 over its charging time.</summary>
    internal float Charge => Math.Clamp(_heldSeconds / ChargeSeconds, 0f, 1f);

    /// <summary>Seconds since the charge became full; NaN while it is not full.</summary>
    internal float SecondsFull => _heldSeconds >= ChargeSeconds ? _heldSeconds - ChargeSeconds : float.NaN;

    /// <summary>Seconds since the mouth began to escalate; NaN while it does not.</summary>
    internal float SecondsEscalating => _swallow == SwallowState.Escalating && double.IsFinite(_escalateAt) ? (float)(_clock - _escalateAt) : float.NaN;

    /// <summary>What the saucer's beam and laser loops play this frame: how much of the beam shows and its pitch (rising
    /// by 0.6 over the first 0.9 s of the mouth's escalation, 1.6 while it eats), and how much of the laser shows (its
    /// charge while it charges, whole while it fires) with its pitch (rising with the charge, 1.15 firing).</summary>
    internal (float Beam, float BeamPitch, float Laser, float LaserPitch) Voices
    {
        get
        {
            float beamPitch = _swallow switch
            {
                SwallowState.Eating => 1.6f,
                SwallowState.Escalating => 1f + (0.6f * Math.Clamp((float)((_clock - _escalateAt) / 0.9), 0f, 1f)),
                _ => 1f,
            };
            DivuvoUfoShotState shot = Shot;
            float laser = shot switch
            {
                DivuvoUfoShotState.Firing => 1f,
                DivuvoUfoShotState.Charging => Charge,
                _ => 0f,
            };
            return (_shown ? _beamLevel : 0f, beamPitch, laser, DivuvoUfoLaws.LaserPitch(shot, Charge, _clock));
        }
    }

    private bool _beamOnly;

    /// <summary>Bites tried, landed and refused.</summary>
    internal (int Tried, int Landed, int Refused) Bites => (_bitesTried, _bitesLanded, _bitesRefused);

    /// <summary>Where the swallow stands and how long the ship has hung whole in the beam, s.</summary>
    internal (SwallowState State, float Held) Swallow => (_swallow, _swallowHeld);

    /// <summary>When the mouth began to escalate and to swallow (-infinity before), and when the swallowed ship hides
    /// (+infinity: not set).</summary>
    internal (double EscalateAt, double SwallowAt, double HideAt) SwallowTimes => (_escalateAt, _swallowAt, _hideAt);

    /// <summary>The saucer swallowed the ship of this session: it counts as sunk.</summary>
    internal bool SwallowedShipOf(ulong session) => _swallowed && session != 0 && _swallowedSession == session;

    /// <summary>The swallowed ship is out of sight in this session.</summary>
    internal bool ShipHidden => _shipHidden && _world.Snapshot is { SessionId: not 0 } native && _shipHiddenSession == native.SessionId;

    /// <summary>The ship was hidden at all, and in which session.</summary>
    internal (bool Hidden, ulong Session) ShipHiddenMark => (_shipHidden, _shipHiddenSession);

    /// <summary>A fault of one of the saucer's hooks: it is cleared and stays off until the next session.</summary>
    public void Faulted()
    {
        Clear();
        _effects.Off();
    }

    /// <summary>Benchmark seam: the saucer shown and held over a point for five seconds, its beam on.</summary>
    internal void HoldOver(Vector2 top)
    {
        _shown = true;
        _held = true;
        _heldSeconds = 5f;
        _finger = top;
        _at = _mouth = top + new Vector2(0f, Hover);
        _pinned = true;
    }

    /// <summary>Benchmark seam: eating a ship just under the hatch, a bite due at once, every spark fresh and every burn
    /// new.</summary>
    internal void EatAt(Vector2 top)
    {
        _at = _mouth = top + new Vector2(0f, 4f);
        _pinned = true;
        _finger = top - new Vector2(0f, Hover - 4f);
        _swallow = SwallowState.Eating;
        _swallowAt = _clock;
        _biteClock = 0f;
        Array.Clear(_sparkAge);
        foreach (DivuvoUfoBurn? burn in _fire.Burns)
        {
            burn!.At = _clock;
        }
    }

    internal DivuvoUfoVfx? EnsureVfx()
    {
        if (_vfx is null)
        {
            _effects.Ensure(() =>
            {
                _vfx = new DivuvoUfoVfx(_world.Shaders);
                _hum ??= new DivuvoLoopVoice("Ufo Hum", DivuvoAudioBus.Player, DivuvoOwnAudio.Load("Bombs", "void_hum_loop"), 0x0F0u);
                _host.InstallAlienFire(_fire.AlienFireAt);
                return _vfx;
            });
        }

        return _vfx;
    }

    /// <summary>The saucer comes down over the ship when picked and leaves when put down.</summary>
    public void Picked(bool inHand)
    {
        if (!inHand)
        {
            EndBeam(sound: false, tip: false);
            if (_shown)
            {
                _host.SaucerCue(arriving: false);
            }

            _shown = false;
            return;
        }

        if (EnsureVfx() is null)
        {
            return;
        }

        if (!_shown)
        {
            _host.SaucerCue(arriving: true);
        }
    }

    public void PointerDown(Vector2 screen)
    {
        if (!_world.Ready || EnsureVfx() is null || !_world.ScreenToWorld(screen, out Vector2 p))
        {
            return;
        }

        if (_discHeld)
        {
            _discHeld = false;
            EndBeam(sound: false, tip: false);
        }

        _held = true;
        _heldSeconds = 0f;
        _finger = p;
        _beaming = false;
    }

    public void PointerMove(Vector2 screen)
    {
        if (_held && _world.ScreenToWorld(screen, out Vector2 p))
        {
            _finger = p;
        }
    }

    public void PointerUp() => EndBeam(sound: true, tip: false);

    private bool _discHeld;

    /// <summary>The beam and laser buttons of the helicopter's controls held this frame: the saucer beams (and, with
    /// the laser's button, fires at once) straight down from where it hovers, while no press on the world steers it.
    /// The beam's button alone never charges the laser.</summary>
    public void HoldFromButtons(bool beam, bool laser)
    {
        bool held = (beam || laser) && _shown;
        if (held && !_discHeld)
        {
            if (_held || !_world.Ready || EnsureVfx() is null)
            {
                // A press on the world has the saucer; the buttons wait for it to let go.
                return;
            }

            _discHeld = true;
            _held = true;
            _heldSeconds = 0f;
            _beaming = false;
        }
        else if (!held && _discHeld)
        {
            _discHeld = false;
            EndBeam(sound: true, tip: false);
            return;
        }

        if (!_discHeld)
        {
            return;
        }

        // The beam points straight down from the hatch, wherever the keys fly the saucer.
        _finger = _mouth - new Vector2(0f, Hover);
        _beamOnly = !laser;
        _heldSeconds = laser ? MathF.Max(_heldSeconds, ChargeSeconds) : MathF.Min(_heldSeconds, 0.5f * ChargeSeconds);
    }

    /// <summary>Lets go of what the beam holds (its field, no longer held up, comes down at the helicopter's next
    /// frame) and stops the laser.</summary>
    private void EndBeam(bool sound, bool tip)
    {
        _ = sound;
        _ = tip;
        _held = false;
        _discHeld = false;
        _beamOnly = false;
        _beaming = false;
        _lifting = false;
        _shotAsked = false;
        _armHitUntil = float.NegativeInfinity;
        StopShot();
    }

    /// <summary>The laser burns a ship's hull (not an arm that took the shot).</summary>
    internal bool BurnsShip => _firing;

    /// <summary>The laser's heat-ray gesture is open until its end is sent.</summary>
    public bool GestureOpen => _firing;

    /// <summary>The library retired the laser's gesture: the shot is over without an end of ours.</summary>
    public void ForgetGesture(ulong gesture)
    {
        if (gesture != 0 && gesture == _laserGesture && _firing)
        {
            _firing = false;
        }
    }

    /// <summary>The beam and the laser let go, as when every gesture of the player is cancelled.</summary>
    internal void LetGo() => EndBeam(sound: false, tip: false);

    private void StopShot()
    {
        if (_firing)
        {
            _firing = false;
            _world.Submit(Command(ToolId.HeatRay, ToolPhase.End, _laserGesture, _laserAt, LaserRadius, LaserStrength));
            NoteBurnCut();
        }
    }

    /// <summary>
    /// The shot leaves a burnt slot in the hull: the primary ship's vertices in the laser's column, either side of
    /// where it struck and top to bottom, are remembered as the cut's two faces, so the heat look keeps them glowing
    /// while they cool.
    /// </summary>
    private void NoteBurnCut()
    {
        if (_world.Snapshot is not { } native || _host.PresentedShipVertexCount is not { } count)
        {
            return;
        }
        ReadOnlySpan<ShipRenderVertex> render = native.ShipRenderVertices;
        if (count == 0 || render.Length < count)
        {
            return;
        }
        float reach = 2f * LaserRadius, x = _laserAt.X, top = _laserAt.Y + reach;
        int left = 0, right = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly ShipRenderVertex v = ref render[i];
            if (MathF.Abs(v.X - x) <= reach && v.Y <= top)
            {
                _ = v.X < x ? left++ : right++;
            }
        }
        if (left + right == 0)
        {
            return;
        }
        int[] leftFace = new int[left], rightFace = new int[right];
        var at = new Vector3[count];
        left = right = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly ShipRenderVertex v = ref render[i];
            at[i] = new Vector3(v.X, v.Y, 0f);
            if (MathF.Abs(v.X - x) > reach || v.Y > top)
            {
                continue;
            }
            if (v.X < x)
            {
                leftFace[left++] = i;
            }
            else
            {
                rightFace[right++] = i;
            }
        }
        Comparison<int> topDown = SortedTopDown(at);
        Array.Sort(leftFace, topDown);
        Array.Sort(rightFace, topDown);
        _host.NoteHeatKeepCut(native.SessionId, count, leftFace, rightFace, 1f);
        _fire.NoteBurn(native.SessionId, count, leftFace, rightFace);
    }

    /// <summary>Orders vertex indices by the vertices' height, highest first.</summary>
    internal static Comparison<int> SortedTopDown(Vector3[] vertices) => (a, b) => vertices[b].Y.CompareTo(vertices[a].Y);

    private Vector2 BeamCentre => _mouth - new Vector2(0f, 3f);

    private ToolCommand Command(ToolId tool, ToolPhase phase, ulong gesture, Vector2 at, float radius, float strength) =>
        ToolCommands.At(tool, phase, gesture, at, _world.TargetShipId, radius, strength);

    /// <summary>The saucer's step in its own guard: a fault is logged once and switches it off until the next session.</summary>
    public void StepGuarded(float seconds)
    {
        if (_effects.Faulted)
        {
            return;
        }

        try
        {
            Step(seconds);
        }
        catch (Exception exception)
        {
            _host.CountFault();
            _effects.Fault(exception, "Step");
            Clear();
            _effects.Off();
        }
    }

    /// <summary>The saucer's per-frame step: it follows the helicopter that flies it, then beam, laser and picture.</summary>
    internal void Step(float seconds)
    {
        if (_vfx is not { } vfx)
        {
            return;
        }

        _hum?.Pause(!_world.Running);
        _clock += seconds;
        if (!_pinned)
        {
            if (_host.SaucerFlown(out Vector2 body, out Vector2 hatch))
            {
                if (!_shown)
                {
                    NoteArrived();
                }

                (_at, _mouth, _shown) = (body, hatch, true);
            }
            else if (_shown)
            {
                EndBeam(sound: false, tip: false);
                _shown = false;
            }
        }

        StepBeam(seconds);
        StepBite(seconds);
        StepSwallow(seconds);
        StepSparks(seconds);
        StepLaser(seconds);
        StepCount(seconds);
        _hum?.Update(_shown ? 0.35f + 0.4f * _beamLevel : 0f, 2f, seconds, DivuvoAudioMix.Gain(DivuvoAudioBus.Player),
            (0.8f + 0.4f * _beamLevel) * DivuvoUfoLaws.LaserPitch(Shot, Charge, _clock));
        DrawSaucer(vfx);
    }

    /// <summary>The beam lifts the ship in it towards the saucer while the finger holds.</summary>
    private void StepBeam(float seconds)
    {
        float target = _held && _shown ? 1f : 0f;
        _beamLevel = _beamLevel < target ? MathF.Min(target, _beamLevel + seconds / 0.25f) : MathF.Max(target, _beamLevel - seconds / 0.4f);
        if (!_held || !_shown)
        {
            return;
        }

        _heldSeconds += seconds;
        _beaming = _beamLevel >= 0.5f;
        if (!_beaming || _shipHidden)
        {
            _lifting = false;
            return;
        }

        _beamCommands++;
        if (LiftTarget(out Vector2 goal, out Vector4 box))
        {
            _lifting = _host.HoldInBeam(goal, box);
            _lifts += _lifting ? 1 : 0;
        }
        else
        {
            // Too big to hang in the beam whole: the beam bears up the hull it crosses under the hatch.
            _lifting = HullBelow(out Vector2 top) && _mouth.Y - top.Y <= BeamLength
                && _host.BearInBeam(top + new Vector2(-BearHalfLength, -1f), top + new Vector2(BearHalfLength, -1f));
            _bears += _lifting ? 1 : 0;
        }
    }

    /// <summary>How far down the beam reaches from the hatch, m; half the length of the field it lays across a hull
    /// too big to lift whole, m.</summary>
    internal const float BeamLength = 3f * Hover, BearHalfLength = 5f;

    private int _lifts, _bears;

    /// <summary>Frames the beam lifted a ship whole, and frames it bore up the hull of a bigger one.</summary>
    internal (int Lifts, int Bears) BeamHolds => (_lifts, _bears);

    private bool _lifting;

    /// <summary>The beam lifts the ship this frame (its field holds it).</summary>
    internal bool Lifting => _lifting;

    /// <summary>Where the beam draws a ship that fits in it, no wider than the beam and with its middle under the
    /// hatch: its middle just under the hatch, so its top meets the bites. Any other ship the beam leaves where it is.</summary>
    private bool LiftTarget(out Vector2 target, out Vector4 box)
    {
        target = default;
        if (!ShipBox(out box) || box.Z - box.X > SwallowWidest || MathF.Abs(0.5f * (box.X + box.Z) - _mouth.X) > BeamReach
            || box.W > _mouth.Y)
        {
            return false;
        }

        target = new Vector2(_mouth.X, _mouth.Y - LiftGap - 0.5f * (box.W - box.Y));
        return true;
    }

    /// <summary>The gap the beam keeps between the hatch and the top of the ship it lifts, m: out of the mouth's
    /// reach (with room for the ship to overshoot a little), so a ship hangs whole until the saucer eats it.</summary>
    internal const float LiftGap = BiteReach + 1.5f;

    /// <summary>The primary ship's live hull points' box (min x, min y, max x, max y).</summary>
    private bool ShipBox(out Vector4 box)
    {
        int count = _world.HullPoints(0, out Vector2[] points, out bool[] member);
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            if (member[i])
            {
                Vector2 p = points[i];
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxY = MathF.Max(maxY, p.Y);
            }
        }

        box = new Vector4(minX, minY, maxX, maxY);
        return maxX >= minX;
    }

    /// <summary>The laser burns an arm that took its shot.</summary>
    private bool OnArm => _clock < _armHitUntil;

    /// <summary>After the charge the laser burns the first hull straight under the saucer, unless an arm gripping it
    /// takes the shot first.</summary>
    private void StepLaser(float seconds)
    {
        _ = seconds;
        if (!_held || _heldSeconds < ChargeSeconds)
        {
            _shotAsked = false;
            _armHitUntil = float.NegativeInfinity;
            StopShot();
            return;
        }

        if (OnArm)
        {
            _laserAt = _armHit;
            return;
        }

        if (!HullBelow(out Vector2 hit))
        {
            // The shot is over: the next hull the laser finds under the hatch is a new one.
            _shotAsked = false;
            StopShot();
            return;
        }

        if (!_firing && !_shotAsked)
        {
            // A new shot, the hatch over a hull: an arm gripping it from below takes the shot first.
            _shotAsked = true;
            if (ArmsBelow is { } arms && arms(_mouth, out Vector2 arm))
            {
                _armHit = arm;
                _armHitUntil = _clock + ArmShotSeconds;
                _armShots++;
                _laserAt = arm;
                return;
            }
        }

        if (!_firing)
        {
            _laserGesture = _world.NextGesture();
        }

        _laserAt = hit;
        ToolPhase phase = _firing ? ToolPhase.Update : ToolPhase.Begin;
        if (_world.Submit(Command(ToolId.HeatRay, phase, _laserGesture, hit, LaserRadius, LaserStrength)))
        {
            _firing = true;
            _laserCommands++;
        }
        else
        {
            _firing = false;
        }
    }

    /// <summary>The highest hull point within a metre of the saucer's column, below it. The ship the saucer swallowed
    /// is out of the world for the player: its hull, still in the simulation while hidden, is never found.</summary>
    private bool HullBelow(out Vector2 hit)
    {
        hit = default;
        float best = float.NegativeInfinity;
        for (int s = ShipHidden ? 1 : 0; s < 2; s++)
        {
            int count = _world.HullPoints(s, out Vector2[] points, out bool[] member);
            for (int i = 0; i < count; i++)
            {
                Vector2 p = points[i];
                if (member[i] && MathF.Abs(p.X - _mouth.X) <= 1f && p.Y < _mouth.Y && p.Y > best)
                {
                    best = p.Y;
                    hit = p;
                }
            }
        }

        return best > float.NegativeInfinity;
    }

    /// <summary>The beam, the laser, the sparks and the arcs from the hatch down; the helicopter's view draws the
    /// saucer itself.</summary>
    private void DrawSaucer(DivuvoUfoVfx vfx)
    {
        vfx.Begin();
        if (_shown)
        {
            Vector2 c = _mouth + _bob;
            if (_beamLevel > 0f)
            {
                float length = MathF.Max(2f, c.Y - _finger.Y + 2f);
                vfx.Beam.Add(DivuvoToolAtlas.JetCell, c - new Vector2(0f, 0.5f * length), new Vector2(HalfWidth * 1.3f, 0.5f * length), MathF.PI,
                    new Color32(150, 255, 190, DivuvoToolAtlas.Byte(0.45f * _beamLevel)));
                vfx.Beam.Add(DivuvoToolAtlas.SoftCell, _finger, new Vector2(HalfWidth * 1.2f, 1.5f), 0f,
                    new Color32(170, 255, 200, DivuvoToolAtlas.Byte(0.35f * _beamLevel)));
            }

            if (_firing || OnArm)
            {
                float length = MathF.Max(0.5f, c.Y - _laserAt.Y);
                float flicker = 0.8f + 0.2f * MathF.Sin(_clock * 50f);
                vfx.Beam.Add(DivuvoToolAtlas.SolidCell, new Vector2(_laserAt.X, _laserAt.Y + 0.5f * length), new Vector2(0.18f, 0.5f * length), 0f,
                    new Color32(255, 60, 50, DivuvoToolAtlas.Byte(flicker)));
                vfx.Beam.Add(DivuvoToolAtlas.SoftCell, _laserAt, new Vector2(1.6f * flicker), 0f, new Color32(255, 170, 90, 230));
            }

            DrawSparks(vfx);
            DrawFireArcs(vfx);
        }

        vfx.End();
    }

    /// <summary>Small electric arcs crackling over the laser's burning walls, new ones 18 times a second; none that
    /// would dip into the sea.</summary>
    private void DrawFireArcs(DivuvoUfoVfx vfx)
    {
        ReadOnlySpan<Vector4> zones = _fire.Zones;
        if (zones.IsEmpty)
        {
            return;
        }

        Span<Vector2> arc = stackalloc Vector2[DivuvoUfoLaws.ArcPoints];
        uint seed = DivuvoUfoLaws.Seed(_clock);
        Func<float, float> sea = _seaAt ??= x => _world.SeaY(x, out float y) ? y : float.NegativeInfinity;
        for (int i = 0; i < zones.Length; i++)
        {
            Vector4 z = zones[i];
            float heat = _fire.Amount(i);
            for (int k = 0; k < 2; k++)
            {
                if (!DivuvoUfoLaws.Arc(seed, i, k, new Vector2(z.X, z.Y), new Vector2(z.Z, z.W), heat, 1f, sea, arc))
                {
                    continue;
                }

                for (int j = 0; j + 1 < arc.Length; j++)
                {
                    ArcLine(vfx, arc[j], arc[j + 1], 1.1f, new Color32(110, 255, 140, DivuvoToolAtlas.Byte(0.75f * heat)));
                    ArcLine(vfx, arc[j], arc[j + 1], 0.32f, new Color32(235, 255, 235, DivuvoToolAtlas.Byte(heat)));
                }

                vfx.Beam.Add(DivuvoToolAtlas.SoftCell, arc[0], new Vector2(1.3f), 0f, new Color32(150, 255, 160, DivuvoToolAtlas.Byte(0.8f * heat)));
                vfx.Beam.Add(DivuvoToolAtlas.SoftCell, arc[6], new Vector2(1.1f), 0f, new Color32(150, 255, 160, DivuvoToolAtlas.Byte(0.7f * heat)));
            }
        }
    }

    private Func<float, float>? _seaAt;

    private static void ArcLine(DivuvoUfoVfx vfx, Vector2 from, Vector2 to, float width, Color32 colour)
    {
        Vector2 d = to - from;
        if (d.LengthSquared() < 1e-8f)
        {
            return;
        }

        Vector2 n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (0.5f * width);
        vfx.Beam.AddCorners(DivuvoToolAtlas.SolidCell, from - n, to - n, to + n, from + n, colour, colour, colour, colour);
    }

    /// <summary>Sparks of the bitten hull streaming up into the hatch.</summary>
    private void DrawSparks(DivuvoUfoVfx vfx)
    {
        Vector2 hatch = Hatch;
        for (int k = 0; k < AbsorbSparkCount; k++)
        {
            float age = _sparkAge[k];
            if (age >= SparkLife)
            {
                continue;
            }

            float t = age / SparkLife;
            var from = new Vector2(_sparkX[k], _sparkY[k]);
            Vector2 at = from + (hatch - from) * (t * t);
            vfx.Beam.Add(DivuvoToolAtlas.SoftCell, at, new Vector2(0.45f * (1f - 0.6f * t)), 0f,
                new Color32(200, 255, 220, DivuvoToolAtlas.Byte(1f - t)));
        }
    }

    public void Rebase(float offsetX)
    {
        _at.X += offsetX;
        _mouth.X += offsetX;
        _finger.X += offsetX;
        _laserAt.X += offsetX;
        _armHit.X += offsetX;
        for (int k = 0; k < AbsorbSparkCount; k++)
        {
            _sparkX[k] += offsetX;
        }
    }

    public void Clear()
    {
        EndBeam(sound: false, tip: false);
        _shown = false;
        _pinned = false;
        _beamLevel = 0f;
        ClearSwallow();
        ForgetPictureTimes();
        _fire.Clear();
        _vfx?.Clear();
        _hum?.Stop();
        _effects.BeginSession();
    }

    public void Dispose()
    {
        _vfx?.Dispose();
        _vfx = null;
        _hum?.Dispose();
        _hum = null;
    }

    /// <summary>
    /// The helicopter's frame, first of the feature frames: the saucer's ship hide and its burning walls, which run
    /// every frame, also while the saucer is not in hand. A fault is logged once and switches the saucer off until
    /// the next session, as a fault of its own step does.
    /// </summary>
    public void Frame()
    {
        if (_effects.Faulted)
        {
            return;
        }

        try
        {
            StepShipHide();
            _fire.Step();
        }
        catch (Exception exception)
        {
            _host.CountFault();
            _effects.Fault(exception, "Frame");
            Clear();
            _effects.Off();
        }
    }
}
