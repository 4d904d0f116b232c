using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Framing;
using Divuvo.Host;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Sky.Birds;

/// <summary>
/// Birds sent at the flying plane with the bird tool: a wedge of fourteen gulls comes in from beyond the right edge
/// of the view; its leader steers into the engine while the others dodge round the plane. A bird in the engine is
/// an engine hit on the plane, with a surge of flame out of the engine, its feathers and smoke; above the flock
/// ceiling the wedge flies far below the plane as scenery. The birds and feathers are fixed pools (314 birds, 220
/// feathers); a wedge is cut to the room the sky has left, never grown past the pool.
/// </summary>
internal sealed class DivuvoPlaneFlocks
{
    /// <summary>Birds of a wedge, and the wedge presses of a round (the tool always has one to give).</summary>
    public const int WedgeBirds = 14, FlocksPerRound = 2, FeatherPool = 220;

    /// <summary>How far below the plane a flock sent under it flies, as a share of the view's half height.</summary>
    public const float BelowShare = 0.58f;

    private struct Bird
    {
        public Vector2 Position, Velocity;
        public float Phase, Size, Dodge;
        public bool Hunter, Scared, Far;
    }

    private struct Feather
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Spin;
        public byte Shade;
    }

    private readonly IDivuvoPlaneDamageHost _host;
    private readonly DivuvoPlaneMode _mode;
    private readonly DivuvoPlaneFlight _flight;
    private readonly DivuvoPlaneDamage _damage;
    private readonly DivuvoPlaneLooks _looks;
    private readonly Func<float, float?> _seaAt;
    private readonly Bird[] _birds = new Bird[DivuvoPlaneFlockRules.BirdPool];
    private readonly Feather[] _feathers = new Feather[FeatherPool];
    private int _count, _featherNext, _featherLive;
    private int _flocksLeft = FlocksPerRound;
    private int _round = -1;
    private Random _random = new(1);
    private DivuvoCameraFraming _view;
    private DivuvoPlaneQuadView? _layer;
    private bool _layerFailed;
    private float _surge;

    public DivuvoPlaneFlocks(IDivuvoPlaneDamageHost host, DivuvoPlaneMode mode, DivuvoPlaneFlight flight, DivuvoPlaneDamage damage,
        DivuvoPlaneLooks looks, Func<float, float?> seaAt)
    {
        _host = host;
        _mode = mode;
        _flight = flight;
        _damage = damage;
        _looks = looks;
        _seaAt = seaAt;
    }

    public int Birds => _count;

    public int Feathers => _featherLive;

    /// <summary>Birds that went into the engine since the game began.</summary>
    public int BirdHits { get; private set; }

    /// <summary>Flocks the tool sent, and of them those sent below the plane.</summary>
    public int ToolSent { get; private set; }

    public int SentBelow { get; private set; }

    public int FlocksLeft => _flocksLeft;

    /// <summary>Wedges cut to the room the sky had left.</summary>
    public int Trimmed { get; private set; }

    /// <summary>The engine's surge after a bird went in, 1 → 0.</summary>
    public float Surge => _surge;

    /// <summary>Quads the birds' layer drew last frame.</summary>
    public int Quads => _layer?.QuadCount ?? 0;

    /// <summary>A press with the bird tool in plane mode: true when it was the bird tool's (sent or refused).</summary>
    public bool TakesPress()
    {
        if (!_mode.Game || _host.DamageSelectedTool != DivuvoToolSelection.Flock)
        {
            return false;
        }

        if (!_host.DamageAcceptsInput)
        {
            return true;
        }

        if (DivuvoPlaneAir.Shown(MathF.Max(_mode.Law.Cy, 0f)) >= DivuvoPlaneFlockRules.GeeseTop)
        {
            Send(below: true);
            return true;
        }

        _flocksLeft = Math.Max(1, _flocksLeft);
        Send(below: false);
        return true;
    }

    /// <summary>A wedge may come now: the plane flies in view with its engine point found and alive.</summary>
    public bool CanSend => _mode.Flying && _view.Width > 0f && !_flight.EngineDead
        && _damage.EnginePoint(_host.DamageSnapshot is { } s ? s.ShipPoints(0) : default, out _);

    /// <summary>Sends a wedge (a harmless one, the sky's own, has no leader for the engine and uses no press of the
    /// round); false (with the unavailable cue for the player's) when none can come now.</summary>
    public bool Send(bool below, bool harmless = false)
    {
        ReadOnlySpan<ShipRenderVertex> points = _host.DamageSnapshot is { } s ? s.ShipPoints(0) : default;
        bool engine = _damage.EnginePoint(points, out Vector2 motor);
        if (!_mode.Flying || _view.Width <= 0f || (!below && ((!harmless && _flocksLeft <= 0) || _flight.EngineDead || _count > 0 || !engine)))
        {
            if (harmless)
            {
                return false;
            }

            _host.CueUnavailable();
            Log.Info("DIVUVO_MVP_PLANE_FLOCK refused birds=" + _count.ToString(CultureInfo.InvariantCulture) + " left="
                + _flocksLeft.ToString(CultureInfo.InvariantCulture) + " engine=" + (engine ? "1" : "0"));
            return false;
        }

        float share = _damage.SizeShare;
        float x0 = _view.CentreX + (_view.Width / 2f) + (6f * share);
        float half = _view.Height / 2f;
        int want = DivuvoPlaneFlockRules.Room(WedgeBirds, 4, _count);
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
            ref Bird b = ref _birds[_count++];
            float a = U(4.5f, 6.5f);
            float o = i == 0 ? 0f : below ? m * k * U(0.9f, 1.5f) : (m * k * U(1.6f, 2.6f) * (m < 0f ? q : 1f)) + 2f;
            b = new Bird
            {
                Position = new Vector2(x0 + (share * k * a), y0 + (share * o)), Velocity = new Vector2(U(11f, 13.5f), 0f), Phase = U(0f, 6.28f),
                Size = i == 0 && !below ? 1.15f : below ? U(0.8f, 1f) * 0.7f : U(0.85f, 1.1f), Dodge = m, Hunter = i == 0 && !below && !harmless, Far = below,
            };
        }

        ToolSent += harmless ? 0 : 1;
        SentBelow += below ? 1 : 0;
        if (!harmless)
        {
            Divuvo.Audio.DivuvoUiFeedbackOutput.EmitConfirm();
        }

        Log.Info("DIVUVO_MVP_PLANE_FLOCK " + (below ? "below " : string.Empty) + (harmless ? "sky " : string.Empty) + "birds=" + _count.ToString(CultureInfo.InvariantCulture) + " left="
            + _flocksLeft.ToString(CultureInfo.InvariantCulture) + " kind=wedge");
        return true;
    }

    /// <summary>One frame of plane mode: the birds fly, the leader goes for the engine, the feathers drift.</summary>
    public void Frame(in DivuvoFeatureFrame frame)
    {
        float dt = Math.Clamp(frame.DeltaSeconds, 0f, 0.1f);
        if (!_mode.Game)
        {
            _count = _featherLive = 0;
            _layer?.Hide();
            return;
        }

        if (_mode.Round != _round)
        {
            _round = _mode.Round;
            _flocksLeft = FlocksPerRound;
            _count = 0;
            _random = new Random(unchecked((_round * 7919) ^ 0x0B1D5));
        }

        _view = frame.Framing;
        Step(dt, frame.Snapshot);
        StepFeathers(dt);
        _surge = MathF.Max(0f, _surge - (dt / 1.2f));
        Draw();
    }

    private void Step(float dt, IDivuvoSnapshotView? snapshot)
    {
        if (_count == 0)
        {
            return;
        }

        float share = _damage.SizeShare;
        ReadOnlySpan<ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        bool engine = _damage.EnginePoint(points, out Vector2 motor);
        bool impacted = _mode.Impacted;
        float vx = _mode.Velocity.X;
        float left = _view.CentreX - (_view.Width / 2f) - 12f;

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
        bool dodging = points.Length > 0 && 2f * e.X > 10f * share && !impacted;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref Bird b = ref _birds[i];
            Vector2 from = b.Position;
            if (engine && b.Hunter && !impacted && !_flight.EngineDead)
            {
                b.Velocity.Y = Math.Clamp(6f * (motor.Y - b.Position.Y), -30f, 30f);
                Vector2 box = new(1.5f * share, 3f * share);
                if ((b.Position.X - motor.X < (1.5f * share) + (dt * MathF.Abs(vx)) && MathF.Abs(b.Position.Y - motor.Y) < 3f * share)
                    || DivuvoPlaneFlockRules.Crosses(from, from + (b.Velocity * dt) - (_mode.Velocity * dt), motor - box, motor + box))
                {
                    InMotor(motor);
                    Remove(i);
                    continue;
                }
            }
            else if (dodging && !b.Far)
            {
                float dx = b.Position.X - (c.X + e.X);
                if (dx < 34f * share && b.Position.Y > c.Y - e.Y - (3f * share) && b.Position.Y < c.Y + e.Y + (3f * share)
                    && b.Position.X > c.X - e.X - (4f * share))
                {
                    float target = 26f * share * (dx > 20f * share ? b.Dodge : b.Position.Y >= c.Y ? 1f : -1f);
                    b.Scared = true;
                    b.Velocity.Y = Toward(b.Velocity.Y, target, 160f * dt);
                }
                else
                {
                    b.Velocity.Y = Toward(b.Velocity.Y, 0f, 30f * dt);
                }
            }

            b.Position += b.Velocity * dt;
            if (_seaAt(b.Position.X) is { } sea && b.Position.Y < sea + 1.5f)
            {
                b.Position.Y = sea + 1.5f;
                b.Velocity.Y = MathF.Max(b.Velocity.Y, 4f);
            }

            if (b.Position.X < left)
            {
                Remove(i);
                continue;
            }

            b.Phase += dt * (b.Scared ? 24f : 13f);
        }
    }

    private void Remove(int i) => _birds[i] = _birds[--_count];

    /// <summary>A bird went into the engine: an engine hit on the body, a surge of flame, its feathers, smoke.</summary>
    private void InMotor(Vector2 motor)
    {
        BirdHits++;
        string? what = _flight.EngineHit();
        if (what is not null)
        {
            Log.Info("DIVUVO_MVP_PLANE_ENGINE " + what);
        }

        float share = _damage.SizeShare, vx = _mode.Velocity.X;
        // A gull's fourteen feathers and six more for the engine's blades, carried on at a little over half the
        // plane's speed, so they stream back along the fuselage.
        for (int i = 0; i < 20; i++)
        {
            float a = U(0f, 6.28f);
            Vector2 at = motor + (share * new Vector2(U(-1f, 1f), U(-1f, 1f)));
            var velocity = new Vector2((0.55f * vx) + (share * MathF.Cos(a) * U(3f, 11f)), share * ((MathF.Sin(a) * U(3f, 11f)) + 3f));
            AddFeather(at, velocity, U(0.7f, 1.3f) * 2.5f);
        }

        // The surge: the engine coughs a tongue of flame and a puff of dark smoke out behind it.
        for (int i = 0; i < 10; i++)
        {
            _looks.Dots.Add(motor, new Vector2((0.6f * vx) - (share * U(6f, 16f)), share * U(-2f, 2f)), U(0.25f, 0.45f), share * U(0.8f, 1.3f),
                share * 0.2f, new Color32(255, (byte)U(120f, 190f), 40, 255));
        }

        for (int i = 0; i < 8; i++)
        {
            _looks.Dots.Add(motor, new Vector2((0.7f * vx) - (share * U(2f, 6f)), share * U(0f, 3f)), U(1.2f, 2f), share * U(0.9f, 1.4f),
                share * U(2.2f, 3.2f), new Color32(60, 58, 56, 220));
        }

        _surge = 1f;
        Divuvo.Audio.DivuvoUiFeedbackOutput.EmitConfirm();
        Log.Info("DIVUVO_MVP_PLANE_BIRD_IN_MOTOR n=" + BirdHits.ToString(CultureInfo.InvariantCulture) + " engine="
            + (_flight.EngineDead ? "dead" : _flight.EngineDamaged ? "damaged" : "running"));
    }

    /// <summary>Feathers go into a ring: the oldest gives way to a new one when all are in the air.</summary>
    private void AddFeather(Vector2 at, Vector2 velocity, float life)
    {
        // A gull's feathers: most pale grey, some from the dark wing tips, so they show against a white airframe.
        _feathers[_featherNext] = new Feather { Position = at, Velocity = velocity, Life = life, Spin = U(0f, 6.28f), Shade = (byte)(U(0f, 1f) < 0.35f ? 70 : U(185f, 215f)) };
        _featherNext = (_featherNext + 1) % FeatherPool;
        _featherLive = Math.Min(FeatherPool, _featherLive + 1);
    }

    private void StepFeathers(float dt)
    {
        int live = 0;
        for (int i = 0; i < FeatherPool; i++)
        {
            ref Feather f = ref _feathers[i];
            if (f.Life <= 0f)
            {
                continue;
            }

            f.Age += dt;
            if (f.Age >= f.Life)
            {
                f.Life = 0f;
                continue;
            }

            // Feathers lose their way quickly in the air and flutter down.
            f.Velocity *= MathF.Exp(-2.2f * dt);
            f.Velocity.Y -= 2.5f * dt;
            f.Position += f.Velocity * dt;
            f.Spin += dt * 7f;
            live++;
        }

        _featherLive = live;
    }

    private void Draw()
    {
        if (_count == 0 && _featherLive == 0)
        {
            _layer?.Hide();
            return;
        }

        if (_layer is null && !_layerFailed)
        {
            _layer = _looks.MakeOverlay("Plane Birds", (3 * DivuvoPlaneFlockRules.BirdPool) + FeatherPool, 46, ref _layerFailed,
                "DIVUVO_MVP_PLANE_BIRDS_VIEW_FAULT ");
        }

        if (_layer is not { } layer)
        {
            return;
        }

        layer.Begin();
        PlaneQuadList q = layer.Quads;
        Vector4 dot = DivuvoPlanePropLook.Dot, fill = DivuvoPlanePropLook.Fill;
        float share = _damage.SizeShare;
        for (int i = 0; i < _count; i++)
        {
            ref readonly Bird b = ref _birds[i];
            float span = 2.7f * share * b.Size;
            float beat = MathF.Sin(b.Phase) * 0.9f;
            Vector2 dir = b.Velocity.LengthSquared() > 1e-3f ? Vector2.Normalize(b.Velocity) : Vector2.UnitX;
            var up = new Vector2(-dir.Y, dir.X);
            Color32 body = b.Far ? new Color32(150, 160, 172, 200) : new Color32(236, 236, 232, 255);
            Color32 tip = b.Far ? new Color32(110, 120, 130, 200) : new Color32(60, 60, 64, 255);
            // A gull seen from the side: a body and two wings that beat up and down from the shoulder.
            q.Quad(b.Position, dir, up, 0.75f * share * b.Size, 0.22f * share * b.Size, fill, body);
            Vector2 wing = (up * (0.35f + beat)) - (dir * 0.45f);
            Vector2 shoulder = b.Position + (dir * 0.1f * share);
            Vector2 elbow = shoulder + (Vector2.Normalize(wing) * span * 0.5f);
            Vector2 tipAt = elbow + (Vector2.Normalize(wing - (up * beat * 0.6f)) * span * 0.5f);
            q.Blade(shoulder, elbow, dir, 0.5f * share * b.Size, fill, body);
            q.Blade(elbow, tipAt, dir, 0.32f * share * b.Size, fill, tip);
        }

        for (int i = 0; i < FeatherPool; i++)
        {
            ref readonly Feather f = ref _feathers[i];
            if (f.Life <= 0f)
            {
                continue;
            }

            float fade = 1f - (f.Age / f.Life);
            var dir = new Vector2(MathF.Cos(f.Spin), MathF.Sin(f.Spin));
            byte g = (byte)(f.Shade * fade);
            q.Quad(f.Position, dir, new Vector2(-dir.Y, dir.X), 0.5f * share, 0.16f * share, fill, new Color32(g, g, (byte)Math.Min(255, g + 6), (byte)(255 * fade)));
        }

        layer.End(_looks.LightSource);
    }

    private float U(float a, float b) => a + ((b - a) * (float)_random.NextDouble());

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}
