using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Sky.Birds;

/// <summary>
/// Birds at the flying plane. A press of the bird tool sends a flock of one of five kinds ahead of the plane
/// (<see cref="DivuvoPlaneFlockBirds"/>: flutter, geese, gulls, murmuration, eagles), picked by the altitude shown,
/// the weather and the kinds seen lately; a few of its birds are chosen to strike the engine, the glass or the nose.
/// When no flock can come, a wedge of fourteen gulls comes in from beyond the right edge of the view instead; its
/// leader steers into the engine while the others dodge round the plane. A bird in the engine is an engine hit on
/// the plane, with a surge (four pops of flame and smoke out of the exhaust), its feathers and smoke; above the
/// flock ceiling the flock flies far below the plane as scenery. The birds and feathers are fixed pools (314 birds,
/// 220 feathers); a flock is cut to the room the sky has left, never grown past the pool.
/// </summary>
internal sealed class DivuvoPlaneFlocks : IDivuvoPlaneFlockActs, IDisposable
{
    /// <summary>Birds of a wedge, and the wedge presses of a round (the tool always has one to give).</summary>
    public const int WedgeBirds = 14, FlocksPerRound = 2, FeatherPool = 220;

    /// <summary>How far below the plane a flock sent under it flies, as a share of the view's half height.</summary>
    public const float BelowShare = 0.58f;

    private readonly IDivuvoPlaneDamageHost _host;
    private readonly IDivuvoPlaneWorld _world;
    private readonly DivuvoPlaneMode _mode;
    private readonly DivuvoPlaneFlight _flight;
    private readonly DivuvoPlaneDamage _damage;
    private readonly DivuvoPlaneLooks _looks;
    private readonly Func<float, float?> _seaAt;
    private readonly DivuvoPlaneFlockSky _sky = new();
    private int _flocksLeft = FlocksPerRound;
    private int _round = -1;
    private DivuvoCameraFraming _view;
    private readonly DivuvoPlaneFlockDrawing _drawing;
    private long _frames;
    private float _surge;
    private readonly DivuvoPlaneFlockBirds _flocks;
    private readonly Func<Divuvo.Crew.DivuvoCrewDollWorld?> _dolls;
    private readonly Func<Divuvo.Audio.DivuvoPlaneAudio?> _audio;
    private readonly DivuvoPlaneFlockPlaneData _planeData = new();
    private readonly Func<int, bool> _mainOf;
    private readonly DivuvoPlaneFlockPlaneData.DrawnAt _drawnAt;
    private float _surgeAt = -1f;
    private int _surgePops;

    /// <summary>When the surge's pops come after the engine took a bird, s.</summary>
    public static readonly float[] SurgePopAt = [0.14f, 0.46f, 0.86f, 1.3f];

    public DivuvoPlaneFlocks(IDivuvoPlaneDamageHost host, IDivuvoPlaneWorld world, DivuvoPlaneMode mode, DivuvoPlaneFlight flight, DivuvoPlaneDamage damage,
        DivuvoPlaneLooks looks, Func<float, float?> seaAt, Func<Divuvo.Crew.DivuvoCrewDollWorld?>? dolls = null,
        Func<Divuvo.Audio.DivuvoPlaneAudio?>? audio = null)
    {
        _flocks = new DivuvoPlaneFlockBirds(this, _sky);
        _drawing = new DivuvoPlaneFlockDrawing(looks, new DivuvoPlaneFlockLook(() => looks.Resources));
        _flocks.LookNow = () => _drawing.Look.Look;
        _mainOf = i => mode.Pieces.InMain(i);
        _drawnAt = (p, i) => damage.Drawn(p, i);
        _dolls = dolls ?? (() => null);
        _audio = audio ?? (() => null);
        _host = host;
        _world = world;
        _mode = mode;
        _flight = flight;
        _damage = damage;
        _looks = looks;
        _seaAt = seaAt;
    }

    /// <summary>Birds in the sky: the flocks' and the wedge's.</summary>
    public int Birds => _sky.Count + _flocks.Count;

    /// <summary>The flocks of five kinds.</summary>
    public DivuvoPlaneFlockBirds Flocks => _flocks;

    /// <summary>Pops of every surge so far.</summary>
    public int SurgePops { get; private set; }

    public int Feathers => _sky.FeatherLive;

    /// <summary>Birds that went into the engine this round.</summary>
    public int BirdHits { get; private set; }

    /// <summary>Flocks the tool sent, and of them those sent below the plane.</summary>
    public int ToolSent { get; private set; }

    public int SentBelow { get; private set; }

    public int FlocksLeft => _flocksLeft;

    /// <summary>Wedges cut to the room the sky had left.</summary>
    public int Trimmed { get; private set; }

    /// <summary>The engine's surge after a bird went in, 1 → 0.</summary>
    public float Surge => _surge;

    /// <summary>Quads the birds' layers drew last frame.</summary>
    public int Quads => _drawing.Quads;

    /// <summary>The birds' pictures: the look, the way they were drawn, the cost.</summary>
    public DivuvoPlaneFlockDrawing Drawing => _drawing;

    /// <summary>The world recentred under the plane: the birds, feathers and puffs move by the same shift, or they
    /// would be left kilometres from it, never to meet it or leave the sky.</summary>
    public void Rebase(float dx)
    {
        _flocks.Rebase(dx);
        _sky.Rebase(dx);
    }

    /// <summary>A press with the bird tool in plane mode: true when it was the bird tool's (sent or refused).</summary>
    public bool TakesPress()
    {
        if (!_mode.Game || _world.SelectedTool != DivuvoToolSelection.Flock)
        {
            return false;
        }

        if (_world.AcceptsInput)
        {
            PlaneFlockByTool();
        }

        return true;
    }

    /// <summary>The bird tool's press: a flock ahead of the plane (the wedge when none comes), or below it above the
    /// flock ceiling. Nothing while the game is suspended: the HUD's world event may still reach it then.</summary>
    public void PlaneFlockByTool()
    {
        if (_world.Suspended)
        {
            return;
        }

        Tools.DivuvoPlaneToolsSky.Rule(MathF.Max(_mode.Law.Cy, 0f), out _, out _, out _, out bool below);
        if (below)
        {
            Below();
            return;
        }

        _flocksLeft = Math.Max(1, _flocksLeft);
        int serial = _flocks.Serial, before = Birds;
        Pressed();
        ToolSent += _flocks.Serial != serial && Birds > before ? 1 : 0;
    }

    private float Shown => DivuvoPlaneAir.Shown(MathF.Max(_mode.Law.Cy, 0f));

    /// <summary>One flock asked for: a kind for the height flown, ahead of the plane; the wedge when none comes.</summary>
    private void Pressed()
    {
        if (_mode.Flying && _view.Width > 0f)
        {
            float overSea = MathF.Max(_mode.Law.Cy, 0f);
            BuildPlane(_host.DamageSnapshot);
            DivuvoPlaneFlockRules.Kind kind = _flocks.Pick(Shown, overSea, below: false, night: Night, storm: _stormOn());
            DivuvoPlaneFlockRules.Meet meet = _flocks.MeetFor(kind, overSea);
            if (_flocks.Spawn(kind, meet, _flocks.CountFor(kind), _mode.Impacted, below: false, float.NaN, Shown))
            {
                _flocksLeft = Math.Max(0, _flocksLeft - 1);
                _audio()?.Flock();
                Divuvo.Audio.DivuvoUiFeedbackOutput.EmitConfirm();
                Log.Info("DIVUVO_MVP_PLANE_FLOCK birds=" + Birds.ToString(CultureInfo.InvariantCulture) + " flocks="
                    + _flocks.LiveFlocks.ToString(CultureInfo.InvariantCulture) + " kind=" + DivuvoPlaneFlockBirds.KindNames[(int)kind]
                    + " engine=" + EngineWord + " impacted=" + (_mode.Impacted ? "1" : "0"));
                return;
            }
        }

        Send(below: false);
    }

    /// <summary>A flock far below the plane, as scenery (geese, or eagles by day).</summary>
    private void Below()
    {
        if (_mode.Flying && _view.Width > 0f)
        {
            float overSea = MathF.Max(_mode.Law.Cy, 0f);
            BuildPlane(_host.DamageSnapshot);
            DivuvoPlaneFlockRules.Kind kind = _flocks.Pick(Shown, overSea, below: true, night: Night, storm: _stormOn());
            if (_flocks.Spawn(kind, DivuvoPlaneFlockRules.Meet.Below, Math.Min(_flocks.CountFor(kind), 23), _mode.Impacted, below: true, float.NaN, Shown))
            {
                ToolSent++;
                SentBelow++;
                _audio()?.Flock();
                Divuvo.Audio.DivuvoUiFeedbackOutput.EmitConfirm();
                Log.Info("DIVUVO_MVP_PLANE_FLOCK below birds=" + Birds.ToString(CultureInfo.InvariantCulture) + " kind="
                    + DivuvoPlaneFlockBirds.KindNames[(int)kind] + " alt=" + overSea.ToString("0", CultureInfo.InvariantCulture) + " shown="
                    + Shown.ToString("0", CultureInfo.InvariantCulture));
                return;
            }
        }

        if (Birds > 0)
        {
            _world.CueUnavailable();
            return;
        }

        Send(below: true);
    }

    /// <summary>The sky director's flock: a harmless flock of a kind for the height, meeting the plane after
    /// <paramref name="lead"/> seconds; none while any bird flies.</summary>
    public bool SkyOwn(float lead)
    {
        if (!_mode.Flying || _view.Width <= 0f || Birds > 0)
        {
            return false;
        }

        BuildPlane(_host.DamageSnapshot);
        float overSea = MathF.Max(_mode.Law.Cy, 0f), share = _damage.SizeShare;
        DivuvoPlaneFlockRules.Kind kind = _flocks.Pick(Shown, overSea, below: false, night: Night, storm: _stormOn());
        DivuvoPlaneFlockRules.Meet meet = _flocks.MeetFor(kind, overSea);
        float noseX = _planeData.Plane.Valid ? _planeData.Plane.Nose.X : _mode.Law.Cx + (20f * share);
        float front = noseX + (MathF.Max(_mode.Velocity.X - 12f, 25f) * lead) + (3f * share);
        return _flocks.Spawn(kind, meet, Math.Min(_flocks.CountFor(kind), 90), harmless: true, below: false, front, Shown);
    }

    /// <summary>The sky director's V of fourteen birds when no flock of a kind can come: laid ahead of the nose where
    /// the plane will be <paramref name="lead"/> seconds on, flying its way more slowly so that it meets them; no
    /// leader goes for the engine. None while any bird flies or the plane is out of view.</summary>
    public bool SkyWedge(float lead)
    {
        if (!_mode.Flying || _view.Width <= 0f || Birds > 0)
        {
            return false;
        }

        BuildPlane(_host.DamageSnapshot);
        Vector2 anchor = _planeData.Plane.Valid ? _planeData.Plane.Nose : new Vector2(_mode.Law.Cx + 20f, _mode.Law.Cy);
        float x0 = anchor.X + (MathF.Max(25f, MathF.Abs(_mode.Velocity.X) - 12f) * lead) + 3f;
        float y0 = anchor.Y + U(-0.5f, 2.5f);
        // Over a low sea the lower arm of the V closes up so that it keeps off the water.
        float q = _seaAt(x0) is { } sea ? Math.Clamp(MathF.Max(0f, y0 - (sea + 3f)) / 18.2f, 0f, 1f) : 1f;
        int want = DivuvoPlaneFlockRules.Room(WedgeBirds, 4, Birds);
        for (int i = 0; i < want; i++)
        {
            int k = (i + 1) / 2;
            float m = i % 2 == 0 ? 1f : -1f;
            ref DivuvoPlaneFlockSky.Bird b = ref _sky.Add();
            float x = x0 + (U(4.5f, 6.5f) * k);
            float y = y0 + ((m < 0f ? q : 1f) * m * k * U(1.6f, 2.6f));
            b = new DivuvoPlaneFlockSky.Bird
            {
                Position = new Vector2(x, y), Velocity = new Vector2(U(11f, 13.5f), 0f), Phase = U(0f, 6.28f), Size = U(0.85f, 1.1f), Dodge = m,
            };
        }

        Log.Info("DIVUVO_MVP_PLANE_FLOCK sky birds=" + _sky.Count.ToString(CultureInfo.InvariantCulture) + " kind=wedge lead="
            + lead.ToString("0.00", CultureInfo.InvariantCulture));
        return want > 0;
    }

    /// <summary>The engine as the logs name it: dead, off, damaged or running, in that order of weight.</summary>
    public PlaneEngineState Engine => _flight.EngineDead ? PlaneEngineState.Dead : !_flight.EnginesOn ? PlaneEngineState.Off
        : _flight.EngineDamaged ? PlaneEngineState.Damaged : PlaneEngineState.Running;

    private string EngineWord => Engine.ToString();

    /// <summary>Night in the plane's sky: the flocks' kinds follow it (no small birds, no eagles, more geese).</summary>
    private bool Night => DivuvoPlaneSkyBackdrop.NightShare(_world.Daylight(out _)) > 0.5f;

    private Func<bool> _stormOn = () => false;

    /// <summary>Whether a storm is on (gulls come more in a storm, small birds stay down).</summary>
    public Func<bool> StormOn { set => _stormOn = value; }

    /// <summary>A wedge may come now: the plane flies in view with its engine point found and alive.</summary>
    public bool CanSend => _mode.Flying && _view.Width > 0f && !_flight.EngineDead
        && _damage.PlaneEnginePoint(_host.DamageSnapshot is { } s ? s.ShipPoints(0) : default, out _);

    /// <summary>Sends a wedge (a harmless one, the sky's own, has no leader for the engine and uses no press of the
    /// round); false (with the unavailable cue for the player's) when none can come now.</summary>
    public bool Send(bool below, bool harmless = false)
    {
        ReadOnlySpan<ShipRenderVertex> points = _host.DamageSnapshot is { } s ? s.ShipPoints(0) : default;
        bool engine = _damage.PlaneEnginePoint(points, out Vector2 motor);
        if (!_mode.Flying || _view.Width <= 0f || (!below && ((!harmless && _flocksLeft <= 0) || _mode.Impacted || _flight.EngineDead || Birds > 0 || !engine)))
        {
            if (harmless)
            {
                return false;
            }

            _world.CueUnavailable();
            Log.Info("DIVUVO_MVP_PLANE_FLOCK refused birds=" + Birds.ToString(CultureInfo.InvariantCulture) + " left="
                + _flocksLeft.ToString(CultureInfo.InvariantCulture) + " engine=" + (engine ? "1" : "0"));
            return false;
        }

        float share = _damage.SizeShare;
        float x0 = _view.CentreX + (_view.Width / 2f) + (6f * share);
        float half = _view.Height / 2f;
        int want = DivuvoPlaneFlockRules.Room(WedgeBirds, 4, Birds);
        if (want < WedgeBirds)
        {
            Trimmed++;
        }

        float q = 1f, y0 = motor.Y;
        if (below)
        {
            y0 = _mode.Law.Cy - (BelowShare * half);
        }
        else
        {
            float? sea = _seaAt(motor.X);
            float room = sea is { } h ? MathF.Max(0f, (2f * share) + motor.Y - (h + 3f)) : float.MaxValue;
            q = MathF.Min(1f, room / (18.2f * share));
            _flocksLeft -= harmless ? 0 : 1;
        }

        for (int i = 0; i < want; i++)
        {
            int k = (i + 1) / 2;
            float m = i % 2 == 0 ? 1f : -1f;
            ref DivuvoPlaneFlockSky.Bird b = ref _sky.Add();
            float a = U(4.5f, 6.5f);
            // Below the plane every bird of the V, the first too, spreads by its rank; ahead of it the leader flies
            // level with the engine it goes for.
            float o = below ? m * k * U(0.9f, 1.5f) : i == 0 ? 0f : (m * k * U(1.6f, 2.6f) * (m < 0f ? q : 1f)) + 2f;
            b = new DivuvoPlaneFlockSky.Bird
            {
                Position = new Vector2(x0 + (share * k * a), y0 + (share * o)), Velocity = new Vector2(U(11f, 13.5f), 0f), Phase = U(0f, 6.28f),
                Size = i == 0 && !below ? 1.15f : below ? U(0.8f, 1f) : U(0.85f, 1.1f), Dodge = m, Hunter = i == 0 && !below && !harmless,
            };
        }

        ToolSent += harmless ? 0 : 1;
        SentBelow += below ? 1 : 0;
        if (!harmless)
        {
            _audio()?.Flock();
            Divuvo.Audio.DivuvoUiFeedbackOutput.EmitConfirm();
        }

        var inv = CultureInfo.InvariantCulture;
        if (below)
        {
            float alt = MathF.Max(_mode.Law.Cy, 0f);
            Log.Info("DIVUVO_MVP_PLANE_FLOCK below birds=" + Birds.ToString(inv) + " alt=" + alt.ToString("0", inv) + " shown="
                + DivuvoPlaneAir.Shown(alt).ToString("0", inv) + " under=" + (_mode.Law.Cy - y0).ToString("0.0", inv));
        }
        else
        {
            Log.Info("DIVUVO_MVP_PLANE_FLOCK " + (harmless ? "sky " : string.Empty) + "birds=" + Birds.ToString(inv) + " left=" + _flocksLeft.ToString(inv));
        }
        return true;
    }

    /// <summary>One frame of plane mode: the birds fly, the leader goes for the engine, the feathers drift.</summary>
    public void Frame(in DivuvoFeatureFrame frame)
    {
        float dt = Math.Clamp(frame.DeltaSeconds, 0f, 0.1f);
        _frames++;
        if (!_mode.Game)
        {
            _sky.Clear(feathers: true);
            _flocks.Clear();
            _surgeAt = -1f;
            _drawing.Hide();
            return;
        }

        long stamp = System.Diagnostics.Stopwatch.GetTimestamp();

        if (_mode.Round != _round)
        {
            _round = _mode.Round;
            _flocksLeft = FlocksPerRound;
            BirdHits = 0;
            _surgePops = 0;
            _sky.Clear(feathers: true);
            _flocks.Clear();
            _surgeAt = -1f;
            _sky.Reseed(unchecked((_round * 7919) ^ 0x0B1D5));
            _flocks.Reseed(unchecked((_round * 104729) ^ 0x5EED));
        }

        _view = frame.Framing;
        if (_flocks.Count > 0 || _flocks.LiveFlocks > 0 || _flocks.Marks.Length > 0 || _surgeAt >= 0f)
        {
            BuildPlane(frame.Snapshot);
            _flocks.Step(dt);
            _flocks.StepMarks(dt);
        }

        Step(dt, frame.Snapshot);
        _sky.StepFeathers(dt);
        StepSurge(dt, frame.Snapshot);
        _surge = MathF.Max(0f, _surge - (dt / 1.2f));
        if (Draw())
        {
            _drawing.CostAdd(_frames, stamp);
        }
    }

    /// <summary>The plane as the flocks see it this frame, from its drawn points.</summary>
    private void BuildPlane(IDivuvoSnapshotView? snapshot)
    {
        ReadOnlySpan<ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        bool engine = _damage.PlaneEnginePoint(points, out Vector2 motor);
        _planeData.Build(snapshot?.SessionId ?? 0UL, _mode.PlaneId, points, _mainOf, _drawnAt, _mode.Velocity,
            engine && !_flight.EngineDead && !_mode.Impacted, motor, _damage.SizeShare, _view, _seaAt, _mode.Flying && !_mode.Impacted);
        _flocks.SetPlane(_planeData.Plane);
    }

    private void Step(float dt, IDivuvoSnapshotView? snapshot)
    {
        if (_sky.Count == 0)
        {
            return;
        }

        float share = _damage.SizeShare;
        ReadOnlySpan<ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        bool engine = _damage.PlaneEnginePoint(points, out Vector2 motor);
        bool impacted = _mode.Impacted;

        // The plane as the followers see it: its outline's box, to dodge round.
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < points.Length; i++)
        {
            if (_mode.Pieces.InMain(i))
            {
                Vector2 p = _damage.Drawn(points, i);
                lo = Vector2.Min(lo, p);
                hi = Vector2.Max(hi, p);
            }
        }

        Vector2 c = (lo + hi) / 2f, e = (hi - lo) / 2f;
        var air = new DivuvoPlaneFlockSky.Air
        {
            Motor = motor, Velocity = _mode.Velocity, BoxCentre = c, BoxHalf = e, Share = share,
            Hunt = engine && !impacted && !_flight.EngineDead, Dodging = points.Length > 0 && 2f * e.X > 10f * share && !impacted,
            Left = _view.CentreX - (_view.Width / 2f) - 12f,
        };
        if (_sky.Step(dt, air, _seaAt))
        {
            InMotor(motor, kind: null);
        }
    }

    /// <summary>A bird went into the engine: an engine hit, sparks at the inlet, the strike's thump and a shake of the
    /// camera. A flock's engine bird (<paramref name="kind"/> given; its feathers and puff came with the strike) sets
    /// the engine surging and startles the cabin; the wedge's leader bursts into white debris and smoke.</summary>
    private void InMotor(Vector2 motor, string? kind)
    {
        BirdHits++;
        string? what = _flight.EngineHit();
        if (what is not null)
        {
            Log.Info("DIVUVO_MVP_PLANE_ENGINE " + what);
        }

        float share = _damage.SizeShare, vx = _mode.Velocity.X;
        if (kind is null)
        {
            for (int i = 0; i < 16; i++)
            {
                float a = U(0f, 6.28f);
                Vector2 at = motor + (share * new Vector2(U(-1f, 1f), U(-1f, 1f)));
                var velocity = new Vector2((0.45f * vx) + (share * MathF.Cos(a) * U(3f, 11f)), share * ((MathF.Sin(a) * U(3f, 11f)) + 3f));
                float life = U(0.7f, 1.3f), size = share * U(0.55f, 0.9f);
                _looks.Dots.Add(at, velocity, life, size, 0.25f * share, new Color32(250, 250, 250, 255));
            }
        }
        else
        {
            _surge = 1f;
            _surgeAt = 0f;
            _surgePops = 0;
        }

        // A flock's bird sparks at the engine's inlet face on the plane's frame.
        DivuvoPlaneFlockPlane laid = _planeData.Plane;
        _world.BlastSparks(kind is not null && laid is { Valid: true, Frame: { } frame } ? laid.World(frame.InletFace) : motor, Vector2.Zero);
        if (kind is null)
        {
            SmokeBurst(motor, 8);
        }

        _audio()?.BirdStrike();
        _world.Shake();
        if (kind is not null && _dolls() is { } dolls)
        {
            // The seats round the engine start, wherever on its skin the bird went in.
            float engineX = _planeData.Plane is { Valid: true, HasMotor: true } plane ? plane.Motor.X : motor.X;
            _flocks.Startled += dolls.CabinStartle(BodyNow(), engineX - 11f, engineX + 11f, 2.2f);
            _flocks.Startled += dolls.CabinStartle(0.45f, 1.8f);
        }

        Divuvo.Audio.DivuvoUiFeedbackOutput.EmitConfirm();
        Log.Info("DIVUVO_MVP_PLANE_BIRD_IN_MOTOR n=" + BirdHits.ToString(CultureInfo.InvariantCulture) + " engine=" + EngineWord
            + (kind is null ? string.Empty : " kind=" + kind));
    }

    /// <summary>The engine's surge after it took a bird: four pops of flame and smoke out of the exhaust, coughing.</summary>
    private void StepSurge(float dt, IDivuvoSnapshotView? snapshot)
    {
        if (_surgeAt < 0f)
        {
            return;
        }

        _surgeAt += dt;
        if (_surgePops >= SurgePopAt.Length || _mode.Impacted)
        {
            _surgeAt = -1f;
            return;
        }

        if (_surgeAt < SurgePopAt[_surgePops])
        {
            return;
        }

        _surgePops++;
        SurgePops++;
        ReadOnlySpan<ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        if (_damage.PlaneEnginePoint(points, out Vector2 e))
        {
            float share = _damage.SizeShare, vx = _mode.Velocity.X;
            Vector2 axis = _planeData.Plane.Valid ? _planeData.Plane.Axis : Vector2.UnitX;
            Vector2 at = _planeData.Plane is { Valid: true, Frame: { } frame } laid ? laid.World(frame.Exhaust) : e - (axis * 2.9f * share) + new Vector2(0f, share);
            SmokeBurst(at, 3);

            _looks.Dots.Add(at - (axis * 0.6f * share), new Vector2(0.8f * vx, 0f), 0.11f, 3.2f * share, 1.2f * share, new Color32(255, 170, 70, 255));
            for (int i = 0; i < 3; i++)
            {
                _flocks.FeatherAdd(at + (0.5f * share * _flocks.Disc()), new Vector2(vx * U(0.2f, 0.45f), share * U(-2f, 3f)),
                    DivuvoPlaneFlockBirds.BirdGoose, 0.7f);
            }
        }

        if (_surgePops % 2 == 1)
        {
            _audio()?.EngineCough();
        }
        else
        {
            _audio()?.EngineSputter();
        }

        Log.Info("DIVUVO_MVP_PLANE_FLOCK_SURGE pop=" + _surgePops.ToString(CultureInfo.InvariantCulture) + " engine=" + EngineWord);
    }

    /// <summary>Dark puffs of the plane's own smoke thrown out at <paramref name="at"/>, rising as the plane leaves them.</summary>
    private void SmokeBurst(Vector2 at, int count)
    {
        float vx = _mode.Velocity.X;
        for (int i = 0; i < count; i++)
        {
            _damage.Smoke.PuffAdd(at + new Vector2(U(-1f, 1f), U(-0.5f, 0.5f)), new Vector2((0.3f * vx) + U(-2f, 2f), U(1f, 4f)), U(1.4f, 2f), 8f, U(19f, 24f),
                1f, dark: true, fadeIn: 0.07f, skin: false);
        }
    }

    void IDivuvoPlaneFlockActs.IntoMotor(Vector2 at, DivuvoPlaneFlockRules.Kind kind) => InMotor(at, DivuvoPlaneFlockBirds.KindNames[(int)kind]);

    int IDivuvoPlaneFlockActs.Struck(int zone, Vector2 at, bool loud, float fromX, float toX, float seconds)
    {
        if (loud)
        {
            _audio()?.BirdStrike();
        }

        return seconds > 0f && _dolls() is { } dolls ? dolls.CabinStartle(BodyNow(), MathF.Min(fromX, toX), MathF.Max(fromX, toX), seconds) : 0;
    }

    private Vector2[] _body = [];

    /// <summary>The plane's points as drawn this frame, by point index: where the seats are now (the passengers'
    /// own points are a frame behind, and a world recentre moves the body far from them).</summary>
    private ReadOnlySpan<Vector2> BodyNow()
    {
        ReadOnlySpan<ShipRenderVertex> points = _host.DamageSnapshot is { } s ? s.ShipPoints(0) : default;
        if (_body.Length < points.Length)
        {
            _body = new Vector2[points.Length];
        }

        for (int i = 0; i < points.Length; i++)
        {
            _body[i] = _damage.Drawn(points, i);
        }

        return _body.AsSpan(0, points.Length);
    }

    void IDivuvoPlaneFlockActs.Puff(Vector2 at, Vector2 velocity, float size) => _sky.AddPuff(at, velocity, size);

    /// <summary>Live birds, falling birds, feathers or bird marks are left to draw.</summary>
    public bool PlaneFlockHasDrawing => _sky.Count > 0 || _sky.FeatherLive > 0 || _flocks.Count > 0 || _flocks.Marks.Length > 0;

    /// <summary>The birds, feathers and marks laid out; false (the layers hidden) when the sky has none.</summary>
    private bool Draw()
    {
        if (!PlaneFlockHasDrawing)
        {
            _drawing.Hide();
            return false;
        }

        _drawing.Draw(_flocks, _sky, _damage.SizeShare);
        return true;
    }

    private float U(float a, float b) => _sky.U(a, b);

    /// <summary>Frees the birds' drawing.</summary>
    public void Dispose() => _drawing.Dispose();
}
