using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Audio;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

// The fighters' engine effects: the places fitted to the airframe, the engine's states (start, pops, coughs,
// afterburner, heat, cooling) and what they draw from the effect atlas, with dots where the atlas is missing.
internal sealed partial class DivuvoPlaneLooks
{
    private readonly PlaneVfxBits _bits = new();
    /// <summary>Plane points the engine's feel follows, ready without growing.</summary>
    internal const int FeelPointsCapacity = 12;

    private readonly List<int> _feelVertex = new(FeelPointsCapacity);
    private readonly List<Vector2> _feelOffset = new(FeelPointsCapacity);
    private readonly List<Vector2> _feelAt = new(FeelPointsCapacity);
    private DivuvoPlaneVfxView? _vfx;
    private bool _vfxTried;
    private bool _feelSought, _feelFound, _feelRunningWas, _feelCaughtWas, _abLit;
    private float _feelFitRms;
    private float _feelStartSmoke = -1f, _feelWispDebt;
    private int _feelPops, _feelCoughs;
    private float _feelPopAt, _feelPopPower, _feelCoughAt;
    private float _feelBurner, _feelBurnerLit = -10f, _abZones, _feelHeat, _feelCool;
    private float _vfxClock, _vfxFiring, _smokeDebt;
    private bool _vfxWarned;

    public bool FeelFound => _feelFound;

    public float FeelFitRms => _feelFitRms;

    public float Afterburner => _feelBurner;

    public float AfterburnerZones => _abZones;

    public float NozzleHeat => _feelHeat;

    public float NozzleCool => _feelCool;

    public int QueuedPops => _feelPops;

    public PlaneVfxBits Bits => _bits;

    /// <summary>The effect view was made (the atlas, its table and the shader are there).</summary>
    public bool VfxOn
    {
        get
        {
            if (!_vfxTried && _world.LooksParent is { } parent && _host.LooksShaders is { } shaders && _world.Resources is { } resources)
            {
                _vfxTried = true;
                // Without the effect shader the dots are the plain fallback, already told once.
                _vfxWarned = DivuvoPlaneEffectsShader.Load(shaders) is null;
                try
                {
                    _vfx = DivuvoPlaneVfxView.TryCreate(parent, shaders, resources, VfxAtlasPath);
                }
                catch (Exception exception) when (exception is InvalidOperationException or IOException or InvalidDataException)
                {
                    _vfx = null;
                    _vfxWarned = true;
                    Log.Warning("DIVUVO_MVP_PLANE_VFX_UNAVAILABLE " + exception.GetType().Name + ": " + exception.Message);
                }

                Log.Info("DIVUVO_MVP_PLANE_VFX atlas=" + (_vfx is null ? "0" : "1"));
                if (_vfx is null && !_vfxWarned)
                {
                    _vfxWarned = true;
                    Log.Warning("DIVUVO_MVP_PLANE_VFX_UNAVAILABLE the effect atlas, its rect table or its shader is missing: the engine effects draw as dots");
                }
            }

            return _vfx is not null;
        }
    }

    public int VfxQuads => _vfx?.QuadCount ?? 0;

    /// <summary>Where the effect atlas is read from, once, on the first flight.</summary>
    internal string VfxAtlasPath { get; set; } = DivuvoPlaneVfxArt.AtlasPath;

    /// <summary>Backfire pops drawn as dots because the atlas could not show them.</summary>
    public int PopsAsDots { get; private set; }

    /// <summary>The dot layer's quads of the last frame.</summary>
    public int DotQuads => _dotView is { Shown: true } view ? view.QuadCount : 0;

    /// <summary>The last frame's effect quads of one kind.</summary>
    public int VfxQuadsOf(PlaneVfxKind kind) => _vfx is { Shown: true } view ? view.QuadsOf(kind) : 0;

    private void ResetFeel()
    {
        ResetGlow();
        _feelVertex.Clear();
        _feelOffset.Clear();
        _feelAt.Clear();
        _feelSought = _feelFound = _feelRunningWas = _feelCaughtWas = _abLit = false;
        _feelFitRms = 0f;
        _feelStartSmoke = -1f;
        _feelWispDebt = _feelPopAt = _feelPopPower = _feelCoughAt = _smokeDebt = 0f;
        _feelPops = _feelCoughs = 0;
        _feelBurner = _abZones = _feelHeat = _feelCool = 0f;
        _feelBurnerLit = -10f;
        _vfxClock = _vfxFiring = 0f;
        _bits.Clear();
    }

    /// <summary>Fits the picture to the airframe once a round and hangs each place (wing tip, tail tip, each stack) on
    /// its nearest vertex with its offset in the airframe's frame.</summary>
    private void FindPlaces(ReadOnlySpan<ShipRenderVertex> points)
    {
        _feelSought = true;
        if (points.Length < 16 || _feel.Picture.X <= 0f || !PlaneFeelFit.TryFit(points, points.Length, out PlaneFeelFit fit))
        {
            return;
        }

        _feelFitRms = fit.Rms;
        AddPlace(points, fit.Place(_feel.WingTip, _feel.Picture));
        AddPlace(points, fit.Place(_feel.TailTip, _feel.Picture));
        foreach (Vector2 stack in _feel.Stacks)
        {
            AddPlace(points, fit.Place(stack, _feel.Picture));
        }

        _feelFound = true;
        CultureInfo c = CultureInfo.InvariantCulture;
        Log.Info("DIVUVO_MVP_PLANE_FEEL places plane=" + _feel.Id + " fit_rms=" + _feelFitRms.ToString("0.00", c) + " v_up=" + (fit.VUp ? "1" : "0")
            + " stacks=" + _feel.Stacks.Length.ToString(c) + " wing=" + Show(_feelAt[0]) + " tail=" + Show(_feelAt[1]));
    }

    private static string Show(Vector2 v) =>
        "(" + v.X.ToString("0.0", CultureInfo.InvariantCulture) + "," + v.Y.ToString("0.0", CultureInfo.InvariantCulture) + ")";

    private void AddPlace(ReadOnlySpan<ShipRenderVertex> points, Vector2 place)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            if (float.IsNaN(points[i].X))
            {
                continue;
            }

            float d = Vector2.DistanceSquared(new Vector2(points[i].X, points[i].Y), place);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }

        _feelVertex.Add(best);
        _feelOffset.Add(best < 0 ? Vector2.Zero : Turn(place - new Vector2(points[best].X, points[best].Y), -_angle));
        _feelAt.Add(place);
    }

    /// <summary>Where place <paramref name="k"/> is now: on its vertex as drawn, its offset turned with the airframe; false when
    /// the places are not found or its vertex is gone.</summary>
    internal bool Place(ReadOnlySpan<ShipRenderVertex> points, int k, out Vector2 at)
    {
        at = Vector2.Zero;
        if (!_feelFound || (uint)k >= (uint)_feelVertex.Count || (uint)_feelVertex[k] >= (uint)points.Length || float.IsNaN(points[_feelVertex[k]].X))
        {
            return false;
        }

        // The place rides on its vertex where that is drawn, so the smoke leaves the stack the player sees.
        at = _drawn.At(points, _feelVertex[k]) + Turn(_feelOffset[k], _angle);
        return true;
    }

    private bool Stack(ReadOnlySpan<ShipRenderVertex> points, int i, out Vector2 at) => Place(points, 2 + i, out at);

    /// <summary>The wing tip as drawn and the point it rides on; false on a plane without a look of its own or before
    /// its places are found.</summary>
    internal bool WingTip(ReadOnlySpan<ShipRenderVertex> points, out Vector2 at, out int vertex)
    {
        vertex = _feelVertex.Count > 0 ? _feelVertex[0] : -1;
        return Place(points, 0, out at);
    }

    private int RandomStack => _random.Next(Math.Max(1, _feel.Stacks.Length));

    /// <summary>The engine's state machine for a frame.</summary>
    private void UpdateFeelState(float dt, ReadOnlySpan<ShipRenderVertex> points)
    {
        if (!_feel.Own || dt <= 0f)
        {
            return;
        }

        if (Flying && !_feelSought)
        {
            FindPlaces(points);
        }

        if (!_feelFound)
        {
            return;
        }

        bool running = Running;
        if (running && !_feelRunningWas)
        {
            Started(points);
        }

        if (Flying && !running && _feelRunningWas && _feel.Kind == PlaneEngineKind.Jet)
        {
            _feelCool = 1f;
        }

        _feelRunningWas = running;
        float s = running ? Spool : 0f;
        Vector2 v = _velocity, b = Back, u = Up;

        if (_feelStartSmoke >= 0f)
        {
            _feelStartSmoke += dt;
            if (_feelStartSmoke < 0.8f && _feel.Kind == PlaneEngineKind.Piston)
            {
                for (_feelWispDebt += 34f * dt; _feelWispDebt >= 1f; _feelWispDebt -= 1f)
                {
                    if (Stack(points, RandomStack, out Vector2 at))
                    {
                        _dots.Puff(at + b * (0.2f + 0.8f * R), 0.8f * v + b * (2f + 3f * R) + u * (0.5f + 2f * R), 1.5f + 0.7f * R, 3f,
                            10f + 4f * R, 0.95f, true, 0.07f);
                    }
                }
            }
            else
            {
                _feelStartSmoke = -1f;
            }
        }

        if (_feelPops > 0 && _clock >= _feelPopAt)
        {
            _feelPops--;
            _feelPopAt = _clock + 0.18f + 0.27f * R;
            Pop(points);
        }

        bool caught = running && _planePropRunning && _planePropStarted >= 0.55f;
        if (caught && !_feelCaughtWas && _feel.Kind == PlaneEngineKind.Piston)
        {
            _feelCoughs = 2 * _feel.Stacks.Length;
            _feelCoughAt = _clock;
        }

        _feelCaughtWas = caught;
        while (_feelCoughs > 0 && _clock >= _feelCoughAt)
        {
            _feelCoughs--;
            _feelCoughAt += 0.045f;
            if (Stack(points, _feelCoughs % Math.Max(1, _feel.Stacks.Length), out Vector2 at))
            {
                Tongue(at, _feel.Flame * (0.7f + 0.4f * R), 0.12f);
                _dots.Puff(at + b * (0.4f + 0.8f * R), 0.7f * v + u * (0.5f + 1.5f * R), 1.2f + 0.5f * R, 2.5f, 8f + 3f * R, 0.85f, true, 0.07f);
            }
        }

        if (_feel.Climb == PlaneClimbLook.Afterburner)
        {
            float g = Clamp01((s - 0.62f) / 0.2f) * Clamp01((_velocity.Y - 3f) / 4f);
            float was = _feelBurner;
            _feelBurner = Toward(_feelBurner, g, (g > _feelBurner ? 3.5f : 1.6f) * dt);
            if (was < 0.15f && _feelBurner >= 0.15f && _clock - _feelBurnerLit > 1.5f)
            {
                _feelBurnerLit = _clock;
                Log.Info("DIVUVO_MVP_PLANE_AFTERBURNER lit spool=" + s.ToString("0.00", CultureInfo.InvariantCulture) + " vy="
                    + _velocity.Y.ToString("0.0", CultureInfo.InvariantCulture));
                for (int i = 0; i < _feel.Stacks.Length; i++)
                {
                    if (Stack(points, i, out Vector2 at))
                    {
                        _dots.Add(at + 1.5f * b, v, 0.18f, 3.2f, 4.6f, new Color32(255, 236, 200, 255));
                    }
                }
                _sound?.Audio?.AfterburnerLit();
            }

            JetZones(points, running && g > 0.15f, dt);
        }

        if (_feel.Climb == PlaneClimbLook.Heat)
        {
            _feelHeat = Toward(_feelHeat, running ? 0.2f + 0.8f * s : 0f, 1.5f * dt);
        }

        _feelCool = MathF.Max(0f, _feelCool - dt / 5f);
        if (_feelCool > 0.3f)
        {
            for (_feelWispDebt += 3f * dt; _feelWispDebt >= 1f; _feelWispDebt -= 1f)
            {
                for (int i = 0; i < _feel.Stacks.Length; i++)
                {
                    if (Stack(points, i, out Vector2 at))
                    {
                        _dots.Puff(at + 0.6f * b, 0.7f * v + 0.8f * u, 0.9f + 0.4f * R, 1.5f, 5f, 0.28f, false, 0.07f);
                    }
                }
            }
        }

        EngineSmoke(points, dt);
        if (_feel.Propeller)
        {
            PropWash(dt, points);
        }

        WingVapour(dt, points);
        StepGustFlash(dt);
    }

    /// <summary>Exhaust puffs made by lever orders up.</summary>
    public int Exhausts { get; private set; }

    /// <summary>The engines answer a lever order the pilot took while they run: an order up blows a puff of exhaust
    /// from the engine (a plane of its own feel blows it from its stacks instead, each with a chance of 0.6); an order
    /// down on a piston engine backfires five times, as hard as the engine was running.</summary>
    private void AnswerLever(ReadOnlySpan<ShipRenderVertex> points)
    {
        int answers = _mode.LeverAnswers, lever = _mode.Lever, was = _leverWas;
        bool asked = _leverAnswersSeen >= 0 && answers > _leverAnswersSeen;
        _leverAnswersSeen = answers;
        _leverWas = lever;
        if (!asked || was < 0 || lever == was || !_flight.EnginesOn || _flight.EngineDead)
        {
            return;
        }

        bool up = lever > was;
        if (up)
        {
            ExhaustPuff(points);
        }

        if (!_feel.Own || !_feelFound || _feel.Kind != PlaneEngineKind.Piston)
        {
            return;
        }

        if (!up)
        {
            _feelPops = 5;
            _feelPopAt = _clock + 0.02f;
            _feelPopPower = Clamp01(Spool);
            return;
        }

        Vector2 h = Forward;
        for (int i = 0; i < _feel.Stacks.Length; i++)
        {
            if (R < 0.6f && Stack(points, i, out Vector2 at))
            {
                _dots.Puff(at - (0.8f * h), (0.6f * _velocity) - (3f * h), 0.9f + (0.4f * R), 2f, 6f + (2f * R), 0.55f, true, 0.07f);
            }
        }
    }

    /// <summary>An engine of a plane with its own feel dies (hit twice, torn off or drowned): each stack blows two
    /// dark puffs, and a jet's nozzle glows as it cools.</summary>
    private void AnswerEngineDeath(ReadOnlySpan<ShipRenderVertex> points)
    {
        bool dead = _flight.EngineDead, was = _engineDeadWas;
        _engineDeadWas = dead;
        if (!dead || was || !_feel.Own)
        {
            return;
        }

        if (_feel.Kind == PlaneEngineKind.Jet)
        {
            _feelCool = 1f;
        }

        if (!_feelFound)
        {
            return;
        }

        Vector2 h = Forward;
        var across = new Vector2(-h.Y, h.X);
        for (int i = 0; i < _feel.Stacks.Length; i++)
        {
            for (int k = 0; k < 2 && Stack(points, i, out Vector2 at); k++)
            {
                _dots.Puff(at - (h * (0.2f + (1.3f * R))), (0.5f * _velocity) + (across * (1f + (2f * R))), 1.6f + (0.8f * R), 4f, 12f + (4f * R), 0.95f, true, 0.07f);
            }
        }
    }

    /// <summary>A puff of exhaust behind the engine of a plane without its own feel: five quick streaks and two
    /// light puffs; counted for every plane.</summary>
    private void ExhaustPuff(ReadOnlySpan<ShipRenderVertex> points)
    {
        if (!_feel.Own && PlaneEnginePoint(points, out Vector2 at))
        {
            float vx = _velocity.X, behind = vx >= 0f ? -1f : 1f;
            for (int i = 0; i < 5; i++)
            {
                float life = 0.3f + (0.15f * R);
                _dots.Add(new Vector2(at.X + (behind * (1f + (2f * R))), at.Y - 0.4f + (0.8f * R)), new Vector2(vx + (behind * (18f + (16f * R))), -0.6f + (1.2f * R)),
                    life, 0.3f, 0.45f, new Color32(255, 255, 255, 180));
            }

            _dots.Puff(new Vector2(at.X + (2f * behind), at.Y), new Vector2(0.2f * vx, 0.6f), 0.9f, 3f, 8f, 0.42f, false, 0.07f);
            _dots.Puff(new Vector2(at.X + (4f * behind), at.Y + 0.3f), new Vector2(0.1f * vx, 0.9f), 1.1f, 4f, 10f, 0.3f, false, 0.07f);
        }

        Exhausts++;
    }

    /// <summary>A hurt engine trails smoke from its exhaust, a dead one more and darker.</summary>
    private void EngineSmoke(ReadOnlySpan<ShipRenderVertex> points, float dt)
    {
        if (!_flight.EngineDamaged && !_flight.EngineDead)
        {
            return;
        }

        bool dead = _flight.EngineDead;
        for (_smokeDebt += (dead ? 14f : 8f) * dt; _smokeDebt >= 1f; _smokeDebt -= 1f)
        {
            if (Stack(points, RandomStack, out Vector2 at) || Place(points, 1, out at))
            {
                _dots.Puff(at + Back * (0.3f + 0.6f * R), 0.3f * _velocity + Up * (0.6f + 0.8f * R), 1.6f + 0.8f * R, 0.8f, 2.6f + 1.2f * R,
                    dead ? 0.8f : 0.6f, true, 0.07f);
            }
        }
    }

    private void ForStacks(ReadOnlySpan<ShipRenderVertex> points, Action<Vector2> at)
    {
        for (int i = 0; i < _feel.Stacks.Length; i++)
        {
            if (Stack(points, i, out Vector2 p))
            {
                at(p);
            }
        }
    }

    private void Started(ReadOnlySpan<ShipRenderVertex> points)
    {
        if (_feel.Kind != PlaneEngineKind.Piston)
        {
            return;
        }

        _feelStartSmoke = 0f;
        Vector2 v = _velocity;
        ForStacks(points, at => _dots.Add(at, v, 0.1f, 0.9f, 1.4f, new Color32(255, 196, 120, 255)));
    }

    /// <summary>One backfire: a long tongue and a pop quad (or a flash and a fire lick where the atlas has no pop),
    /// sparks and a sooty puff; the first pops of a queue are the strongest.</summary>
    private void Pop(ReadOnlySpan<ShipRenderVertex> points)
    {
        if (_feel.Stacks.Length == 0 || !Stack(points, RandomStack, out Vector2 at))
        {
            return;
        }

        Vector2 v = _velocity, b = Back, u = Up;
        float power = (0.6f + 0.4f * _feelPopPower) * (0.65f + 0.0875f * _feelPops);
        Tongue(at, 1.25f * _feel.Flame * power, 0.16f);
        if (!VfxPop(at))
        {
            PopsAsDots++;
            _dots.Add(at + 0.5f * b, v, 0.24f, 1.9f, 3f, new Color32(255, 200, 96, 255));
            _dots.Add(at + 0.8f * b, 0.9f * v + 4f * b, 0.22f, 1.2f, 0.5f, new Color32(255, 214, 120, 255));
        }

        for (int i = 0; i < 12; i++)
        {
            _dots.Add(at, v + b * (6f + 12f * R) + u * (8f * R - 3f), 0.25f + 0.25f * R, 0.34f, 0.1f, new Color32(255, 220, 130, 255));
        }

        _dots.Puff(at + 1.2f * b, 0.6f * v + 2.5f * b + 0.8f * u, 1f + 0.4f * R, 1.8f, power * (6.5f + 2f * R), 0.7f, true, 0.07f);
    }

    /// <summary>The afterburner lights zone by zone, one every 0.07 s, with a bloom per zone and sparks at the first;
    /// going out, it blows out with a pop and a puff.</summary>
    private void JetZones(ReadOnlySpan<ShipRenderVertex> points, bool burning, float dt)
    {
        if (burning)
        {
            float previous = _abZones;
            _abZones = MathF.Min(5f, previous + dt / 0.07f);
            _abLit = true;
            if ((int)_abZones > (int)previous)
            {
                int whole = (int)_abZones;
                Vector2 v = _velocity, f = Forward, b = Back, u = Up;
                ForStacks(points, at =>
                {
                    Bloom(at + 0.4f * f, 3f + 1.4f * whole);
                    if ((int)previous == 0)
                    {
                        for (int i = 0; i < 16; i++)
                        {
                            _dots.Add(at, v + b * (10f + 18f * R) + u * (8f * R - 4f), 0.3f + 0.3f * R, 0.38f, 0.1f, new Color32(255, 214, 150, 255));
                        }
                    }
                });
            }

            return;
        }

        if (_abLit)
        {
            _abLit = false;
            Vector2 v = _velocity, b = Back, u = Up;
            ForStacks(points, at =>
            {
                AddBit(PlaneVfxKind.Pop, at + 2f * b, 0.55f * v, 0.35f, 4f, 7.5f, 0.8f, false);
                _dots.Puff(at + 2.5f * b, 0.5f * v + 3f * b + 0.5f * u, 1f + 0.4f * R, 2f, 7f + 2f * R, 0.5f, false, 0.07f);
            });
        }

        _abZones = MathF.Max(0f, _abZones - dt / 0.05f);
    }

    private bool AddBit(PlaneVfxKind kind, Vector2 at, Vector2 velocity, float life, float size0, float size1, float alpha, bool foot, bool root = false,
        int? frame = null) =>
        VfxOn && _vfx!.Has(kind) && _bits.Add(kind, frame ?? _random.Next(8), at, velocity, life, size0, size1, alpha, foot, root);

    private void Tongue(Vector2 at, float length, float life) =>
        AddBit(PlaneVfxKind.Exhaust, at, _velocity, life, 0.55f * length, length, 1f, false, root: true);

    private bool VfxPop(Vector2 at) => AddBit(PlaneVfxKind.Pop, at + 0.9f * Back, _velocity, 0.26f, 4.5f, 7f, 1f, false);

    private void Bloom(Vector2 at, float size) => AddBit(PlaneVfxKind.Heat, at, _velocity, 0.22f, size / 2f, size, 1f, false, root: true, frame: 0);

    /// <summary>The frame's effect quads: the engines' flames and heat while flying, then every live bit.</summary>
    private void DrawVfx(float dt, ReadOnlySpan<ShipRenderVertex> points)
    {
        if (!_feel.Own || !VfxOn)
        {
            _vfx?.Hide();
            return;
        }

        DivuvoPlaneVfxView view = _vfx!;
        _vfxClock += dt;
        view.Begin();
        Vector2 b = Back, u = Up;
        if (Flying && _feelFound)
        {
            bool running = Running;
            if (_feel.Kind == PlaneEngineKind.Piston && running && _planePropRunning && _planePropStarted >= 0.55f && view.Has(PlaneVfxKind.Exhaust))
            {
                StackFlames(view, points, b, u, dt);
            }
            else if (_feel.Kind == PlaneEngineKind.Jet)
            {
                JetFire(view, points, b, u, running);
            }
        }

        if (Flying && _feelFound)
        {
            VapourQuads(view, points, b, u);
        }

        // The bits are aged first and drawn after, in the same order, so the frame makes no closure over the view.
        Color32 white = new(255, 255, 255, 255);
        _bits.Step(dt, null);
        for (int k = 0; k < _bits.Count; k++)
        {
            ref readonly PlaneVfxBit bit = ref _bits[k];
            float h = bit.Age / bit.Life;
            float aspect = view.Aspect(bit.Kind, bit.Frame);
            if (bit.Root)
            {
                float width = h < 0.3f ? bit.Size0 + (bit.Size1 - bit.Size0) * Clamp01(h / 0.3f) : bit.Size1 * (1f - 0.35f * (h - 0.3f) / 0.7f);
                float alpha = bit.Alpha * 255f * (h < 0.5f ? 1f : 1f - 2f * (h - 0.5f));
                view.FromRoot(bit.Kind, bit.Frame + (int)(4f * h), bit.At, b, u, width, width * aspect * 0.7f, white with { A = Byte(alpha) }, 0.85f);
            }
            else
            {
                float width = bit.Size0 + (bit.Size1 - bit.Size0) * Clamp01(h);
                if (bit.Foot)
                {
                    view.FromFoot(bit.Kind, bit.Frame, bit.At, width, width * aspect, _skyTint with { A = Byte((1f - h) * Clamp01(6f * h) * bit.Alpha * 255f) }, 1f);
                }
                else
                {
                    view.Centred(bit.Kind, bit.Frame + (int)(3f * h), bit.At, b, u, width, width * aspect, white with { A = Byte((1f - h * h) * bit.Alpha * 255f) }, 0.8f);
                }
            }
        }

        view.End(_world.ShipMaterial);
    }

    /// <summary>Piston exhaust: each stack flares in its engine's firing order, longer with throttle, bent by the
    /// airflow and shortened at speed.</summary>
    private void StackFlames(DivuvoPlaneVfxView view, ReadOnlySpan<ShipRenderVertex> points, Vector2 back, Vector2 up, float dt)
    {
        int n = _feel.Stacks.Length;
        if (n == 0)
        {
            return;
        }

        float e = Clamp01(((_flight.EnginesOn ? Spool : 0f) - 0.12f) / 0.8f);
        _vfxFiring += PlaneStackFiring.Rate(e) * dt;
        Vector2 v = _velocity;
        Vector2 w = v.LengthSquared() > 1f ? -Vector2.Normalize(v) : back;
        Vector2 d = Vector2.Normalize(0.55f * back + 0.45f * w);
        var flameUp = new Vector2(-d.Y, d.X);
        if (Vector2.Dot(flameUp, up) < 0f)
        {
            flameUp = -flameUp;
        }

        float k = PlaneStackFiring.SpeedShrink(v.Length());
        for (int i = 0; i < n; i++)
        {
            if (!Stack(points, i, out Vector2 at))
            {
                continue;
            }

            float pulse = PlaneStackFiring.Pulse(_vfxFiring, i, n);
            float a = k * (0.3f + 0.6f * e) * _feel.Flame * (0.55f + 0.45f * pulse);
            if (a < 0.15f)
            {
                continue;
            }

            int frame = (int)(1.7f * i + 20f * _vfxClock);
            float alpha = Math.Clamp((90f + 165f * e) * (0.45f + 0.55f * pulse), 0f, 255f);
            view.FromRoot(PlaneVfxKind.Exhaust, frame, at + 0.04f * up, d, flameUp, a, a * view.Aspect(PlaneVfxKind.Exhaust, frame) * 0.7f,
                new Color32(255, 255, 255, (byte)alpha), 0.8f);
        }
    }

    /// <summary>Jet nozzles: the afterburner's split plume by its zones, the heat shimmer of a running engine (none at
    /// full afterburner), and the red glow of a nozzle cooling after the engine stopped.</summary>
    private void JetFire(DivuvoPlaneVfxView view, ReadOnlySpan<ShipRenderVertex> points, Vector2 back, Vector2 up, bool running)
    {
        float spool = running && _flight.EnginesOn ? Spool : 0f;
        float t = Clamp01((spool - 0.3f) / 0.7f), c = _abZones / 5f, shimmer = t * (1f - c), d = Clamp01((_velocity.Length() - 60f) / 80f);
        Vector2 f = -back;
        for (int i = 0; i < _feel.Stacks.Length; i++)
        {
            if (!Stack(points, i, out Vector2 at))
            {
                continue;
            }

            if (_feel.Climb == PlaneClimbLook.Afterburner && c > 0.01f && view.Has(PlaneVfxKind.Afterburner))
            {
                float noise = PlaneNoise.At(13f * _vfxClock, 4.1f * i);
                int frame = (int)(1.3f * i + 18f * _vfxClock);
                float length = (0.88f + 0.12f * noise) * (0.9f + 0.25f * d) * c * _feel.Flame * (0.6f + 0.4f * _feelBurner);
                float head = 0.4f * (0.85f + 0.3f * d) * length;
                view.FromRootSplit(PlaneVfxKind.Afterburner, frame, at + 0.5f * f, back, up, head, MathF.Max(0.5f, length - head),
                    0.6f * length * view.Aspect(PlaneVfxKind.Afterburner, frame), 0.6f, new Color32(255, 255, 255, Byte(Clamp01(0.45f + 0.55f * c) * 255f)), 0.9f);
            }

            if (!view.Has(PlaneVfxKind.Heat))
            {
                continue;
            }

            float g = _feel.Climb == PlaneClimbLook.Heat ? _feelHeat : shimmer;
            int heatFrame = i + (int)(8f * _vfxClock);
            float aspect = view.Aspect(PlaneVfxKind.Heat, heatFrame);
            if (g > 0.02f)
            {
                float size = 8f * (1f + 0.35f * d) * (0.45f + 0.55f * g);
                view.FromRoot(PlaneVfxKind.Heat, heatFrame, at + 0.6f * f, back, up, size, size * aspect,
                    new Color32(255, 255, 255, Byte(Clamp01(0.25f + 0.65f * g) * 255f)), 0.8f);
            }

            if (_feelCool > 0.01f)
            {
                view.FromRoot(PlaneVfxKind.Heat, heatFrame, at + 0.6f * f, back, up, 4.5f, 4.5f * aspect, new Color32(230, 70, 40, Byte(_feelCool * 255f)), 0.7f);
            }
        }
    }

    private static Vector2 Turn(Vector2 v, float radians)
    {
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    private static byte Byte(float value) => (byte)Math.Clamp((int)value, 0, 255);
}
