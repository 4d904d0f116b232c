using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Presentation.Effects;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.Host;
using Divuvo.Native;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.Flamethrower;

/// <summary>
/// The flamethrower: pressing on the world lights a jet from a nozzle that stands off beside the ship and aims at the
/// finger. The jet runs until it meets a hull (or the sea); where it meets the hull the simulation is heated through
/// a held heat gesture of its own, so wood and canvas catch fire and metal glows. Over the sea the jet only steams.
/// </summary>
internal sealed class DivuvoFlamethrowerTool : IDivuvoHostTool
{
    private readonly IDivuvoToolWorld _world;

    public DivuvoFlamethrowerTool(IDivuvoToolWorld world)
    {
        _world = world;
    }

    public DivuvoToolSelection Selection => DivuvoToolSelection.Flamethrower;

    /// <summary>One burning drop of the jet, flying from the nozzle to where the jet ends.</summary>
    private struct FlamePiece
    {
        /// <summary>World position, m.</summary>
        public Vector2 At;
        /// <summary>m/s.</summary>
        public Vector2 Velocity;
        /// <summary>Seconds since it left the nozzle; 0 or less with no life marks a free piece.</summary>
        public float Age;
        /// <summary>Seconds it lives.</summary>
        public float Life;
        public float Seed;
        /// <summary>It splashed on the hull or the sea and now smoulders where it hit.</summary>
        public bool Spent;
        public bool OnSea;
    }

    /// <summary>Where the jet has been heating the hull lately, for the glow it leaves.</summary>
    private struct FlameHeat
    {
        public Vector2 At;
        public float Age;
        public bool Live;
    }

    /// <summary>A patch of the hull left burning by the jet (drawn as tongues).</summary>
    private struct FlamePatch
    {
        public Vector2 At;
        public float Age;
        public float Seed;
        public bool Live;
    }

    /// <summary>The heat the jet gives the hull, flame pieces, heats and scorch patches kept at once.</summary>
    internal const float HeatStrength = 1.2f;
    internal const int PiecesMost = 384, HeatsMost = 12, PatchesMost = 28;

    private readonly FlamePiece[] _pieces = new FlamePiece[PiecesMost];
    private readonly FlameHeat[] _heats = new FlameHeat[HeatsMost];
    private readonly FlamePatch[] _patches = new FlamePatch[PatchesMost];
    private Vector2 _direction = new(1f, 0f);
    private int _side = -1;

    // The flamethrower's working state.
    private const float JetLength = 13f, JetSpeed = 30f, HeatRadius = 2f, NozzleLength = 2.2f;
    private const float HitReach = 0.9f, PiecesPerSecond = 150f;

    /// <summary>Metres of open air between the nozzle's mouth and the first hull point in the jet's path.</summary>
    private const float NozzleClearance = 6f;
    private bool _held;
    /// <summary>The finger, in screen pixels.</summary>
    private Vector2 _finger;
    private float _power;
    private float _clock;
    private float _emitDebt;
    private float _seed = 0.37f;
    private Vector2 _nozzle;
    private Vector2 _tip;
    private float _tipDistance;
    private bool _tipOnHull, _tipOnSea;
    private ulong _gesture;
    private bool _heating;
    private int _heatCommands, _heatRefused, _ignitions;
    private DivuvoFlamethrowerVfx? _vfx;
    private DivuvoFlamethrowerAudio? _audio;
    private readonly DivuvoToolEffects<DivuvoFlamethrowerVfx> _effects = new("Flamethrower");
    private Texture2D? _smokeBook, _fireBook, _nozzleArt;

    /// <summary>Heat commands sent and refused, where the jet ends and whether on a hull, and the quads drawn (for
    /// tests and reports).</summary>
    /// <summary>Where the jet leaves the nozzle and how far it runs before it meets the hull or the sea, in metres.</summary>
    internal (Vector2 Nozzle, float Length, bool OnHull) Jet => (_nozzle, _tipDistance, _tipOnHull);

    internal string Report => $"heat_commands:{_heatCommands} refused:{_heatRefused} tip:{_tip} on_hull:{_tipOnHull} quads:{_vfx?.Drawn}";

    /// <summary>The effects are made, or their making failed and stays off until the next session.</summary>
    internal bool Kitted => _vfx is not null || _effects.Faulted;

    /// <summary>The way the jet points and the ship's side it stands on (-1 left, 1 right).</summary>
    internal (Vector2 Direction, int Side) Pointing => (_direction, _side);

    internal DivuvoFlamethrowerVfx? EnsureVfx()
    {
        if (_vfx is null)
        {
            _effects.Ensure(MakeVfx);
        }

        return _vfx;
    }

    private DivuvoFlamethrowerVfx MakeVfx()
    {
        ShaderRegistry? shaders = _world.Shaders;
        if (shaders is not null && _fireBook is null)
        {
            _fireBook = DivuvoEffectTextureSet.Load(_world.Resources, DivuvoEffectTextureSet.FireFlipbookPath, DivuvoEffectTextures.FireWidth, DivuvoEffectTextures.FireHeight);
            _smokeBook = DivuvoEffectTextureSet.Load(_world.Resources, DivuvoEffectTextureSet.SmokeFlipbookPath, DivuvoEffectTextures.SmokeBookSize, DivuvoEffectTextures.SmokeBookSize);
            _fireBook.WrapMode = TextureWrapMode.Clamp;
            _smokeBook.WrapMode = TextureWrapMode.Clamp;
            // The nozzle picture is painted at its first draw: most sessions never pick the flamethrower.
            _nozzleArt = Texture2D.OnFirstUse(DivuvoFlamethrowerVfx.NozzleResource, DivuvoFlamethrowerNozzleArt.Width, DivuvoFlamethrowerNozzleArt.Height,
                static () => DivuvoFlamethrowerNozzleArt.CreateTexture(DivuvoFlamethrowerVfx.NozzleResource));
        }

        _vfx = new DivuvoFlamethrowerVfx(shaders, _fireBook, _smokeBook, _nozzleArt);
        _vfx.WarmDraw(Vector2.Zero);
        _audio ??= new DivuvoFlamethrowerAudio();
        return _vfx;
    }

    /// <summary>Benchmark seam: the jet held on a point at full power with every piece of it in the air.</summary>
    internal void HoldAtCap(Vector2 at)
    {
        _held = true;
        _power = 1f;
        _direction = Vector2.Normalize(new Vector2(1f, -0.28f));
        Aim(at);
        for (int i = 0; i < _pieces.Length; i++)
        {
            _pieces[i] = new FlamePiece { At = at, Velocity = Vector2.UnitX, Age = 0f, Life = 1e9f, Seed = i * 0.01f };
        }
    }

    public void Picked(bool inHand)
    {
        if (inHand)
        {
            EnsureVfx();
        }
        else
        {
            Release();
        }
    }

    public void PointerDown(ulong gesture, Vector2 screen)
    {
        if (!_world.Ready || EnsureVfx() is null || !_world.ScreenToWorld(screen, out Vector2 aim))
        {
            return;
        }

        _finger = screen;
        _held = true;
        // The nozzle stands off on the side of the ship the finger is on and aims a little downwards at it.
        _side = aim.X < _world.ShipMiddleX(aim.X) ? -1 : 1;
        _direction = Vector2.Normalize(new Vector2(-_side, -0.28f));
        _gesture = _world.NextGesture();
        _heating = false;
        _seed = DivuvoExplosiveRules.NextSeed(_seed);
        _audio?.Ignite(_seed * 7f);
        _ignitions++;
        Aim(aim);
    }

    public void PointerMove(Vector2 screen)
    {
        if (_held)
        {
            _finger = screen;
        }
    }

    public void PointerUp(Vector2 startScreen, Vector2 endScreen) => Release();

    public void PointerCancel() => Release();

    /// <summary>Lets go of the trigger: the heat gesture ends and the jet dies down.</summary>
    private void Release()
    {
        if (_held && _power > 0.05f)
        {
            _audio?.Quench(_seed * 5f);
        }

        _held = false;
        StopHeating();
    }

    private void StopHeating()
    {
        if (!_heating)
        {
            return;
        }

        _heating = false;
        _world.Submit(Command(ToolPhase.End, _tip, _tip));
    }

    private ToolCommand Command(ToolPhase phase, Vector2 at, Vector2 previous) =>
        ToolCommands.Step(ToolId.HeatRay, phase, _gesture, previous, at, _world.TargetShipId, HeatRadius, HeatStrength);

    /// <summary>Places the nozzle for an aim and finds where the jet ends: the first hull point along it, else the sea,
    /// else its full length.</summary>
    private void Aim(Vector2 aim)
    {
        Vector2 d = _direction;
        // The nozzle stands clear of whatever the jet would cross on its way to the finger: over the middle of a ship
        // it stood inside the ship's outline, so the jet met the hull at its mouth and showed no stream at all.
        float back = NozzleBack(aim, d);
        _nozzle = aim - d * back;
        float best = back + (JetLength * 0.2f);
        bool hull = false;
        for (int ship = 0; ship < 2; ship++)
        {
            int count = _world.HullPoints(ship, out Vector2[] points, out bool[] member);
            for (int i = 0; i < count; i++)
            {
                if (!member[i])
                {
                    continue;
                }

                Vector2 r = points[i] - _nozzle;
                float t = Vector2.Dot(r, d);
                if (t <= 0f || t >= best)
                {
                    continue;
                }

                float off = MathF.Abs(r.X * d.Y - r.Y * d.X);
                if (off <= HitReach)
                {
                    best = t;
                    hull = true;
                }
            }
        }

        bool sea = false;
        // The sea stops the jet where it dips under the surface before reaching a hull.
        for (float t = 0.5f; t < best; t += 0.5f)
        {
            Vector2 p = _nozzle + d * t;
            if (_world.SeaY(p.X, out float y) && p.Y <= y)
            {
                best = t;
                hull = false;
                sea = true;
                break;
            }
        }

        _tipDistance = best;
        _tip = _nozzle + d * best;
        _tipOnHull = hull;
        _tipOnSea = sea;
    }

    /// <summary>How far back along the jet from <paramref name="aim"/> the nozzle stands: 0.8 of the jet's length, or
    /// farther, so that it is <see cref="NozzleClearance"/> short of the first hull point lying in the jet's path.</summary>
    private float NozzleBack(Vector2 aim, Vector2 d)
    {
        float back = JetLength * 0.8f;
        for (int ship = 0; ship < 2; ship++)
        {
            int count = _world.HullPoints(ship, out Vector2[] points, out bool[] member);
            for (int i = 0; i < count; i++)
            {
                if (!member[i])
                {
                    continue;
                }

                Vector2 r = points[i] - aim;
                float behind = -Vector2.Dot(r, d);
                if (behind + NozzleClearance > back && MathF.Abs(r.X * d.Y - r.Y * d.X) <= HitReach)
                {
                    back = behind + NozzleClearance;
                }
            }
        }

        return back;
    }

    /// <summary>The flamethrower's per-frame step and drawing.</summary>
    public void Step(float seconds)
    {
        if (_vfx is null)
        {
            return;
        }

        _audio?.Hold(!_world.Running);
        _clock += seconds;
        if (_held)
        {
            if (_world.ScreenToWorld(_finger, out Vector2 aim))
            {
                Aim(aim);
            }
        }

        float target = _held ? 1f : 0f;
        _power = _power < target ? MathF.Min(target, _power + seconds / 0.15f) : MathF.Max(target, _power - seconds / 0.3f);
        HeatHull();
        Emit(seconds);
        MovePieces(seconds);
        AgeMarks(seconds);
        DrawJet();
        _audio?.Set(_power, _held ? 1f : 0f, _tipOnSea && _power > 0f, seconds);
    }

    /// <summary>Heat follows the jet's end while it rests on a hull; over the sea or in the air it stops.</summary>
    private void HeatHull()
    {
        bool wants = _held && _power > 0.3f && _tipOnHull;
        if (!wants)
        {
            StopHeating();
            return;
        }

        ToolPhase phase = _heating ? ToolPhase.Update : ToolPhase.Begin;
        if (!_heating)
        {
            _gesture = _world.NextGesture();
        }

        if (_world.Submit(Command(phase, _tip, _tip)))
        {
            _heating = true;
            _heatCommands++;
            NoteHeat(_tip);
        }
        else
        {
            _heatRefused++;
            _heating = false;
        }
    }

    private void NoteHeat(Vector2 at)
    {
        int slot = 0;
        float oldest = -1f;
        for (int i = 0; i < _heats.Length; i++)
        {
            if (_heats[i].Live && Vector2.DistanceSquared(_heats[i].At, at) < 1f)
            {
                _heats[i].Age = 0f;
                return;
            }

            float age = _heats[i].Live ? _heats[i].Age : float.PositiveInfinity;
            if (age > oldest)
            {
                oldest = age;
                slot = i;
            }
        }

        _heats[slot] = new FlameHeat { At = at, Age = 0f, Live = true };
        int patch = _ignitions++ % _patches.Length;
        _patches[patch] = new FlamePatch { At = at, Age = 0f, Seed = _seed + 0.13f * patch, Live = true };
    }

    private void Emit(float seconds)
    {
        if (!_held || _power <= 0f)
        {
            _emitDebt = 0f;
            return;
        }

        _emitDebt += seconds * PiecesPerSecond * _power;
        int slot = 0;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            while (slot < _pieces.Length && _pieces[slot].Life > 0f)
            {
                slot++;
            }

            if (slot >= _pieces.Length)
            {
                _emitDebt = 0f;
                return;
            }

            _seed = DivuvoExplosiveRules.NextSeed(_seed);
            float spread = (DivuvoToolColours.SkyHash(_seed, slot, 1f) - 0.5f) * 0.16f;
            (float s, float c) = MathF.SinCos(spread);
            var dir = new Vector2(_direction.X * c - _direction.Y * s, _direction.X * s + _direction.Y * c);
            float speed = JetSpeed * (0.85f + 0.3f * DivuvoToolColours.SkyHash(_seed, slot, 2f));
            _pieces[slot] = new FlamePiece
            {
                At = _nozzle + dir * 0.2f, Velocity = dir * speed, Age = 0f, Life = 0.55f + 0.35f * DivuvoToolColours.SkyHash(_seed, slot, 3f), Seed = _seed,
            };
        }
    }

    private void MovePieces(float seconds)
    {
        for (int i = 0; i < _pieces.Length; i++)
        {
            ref FlamePiece p = ref _pieces[i];
            if (p.Life <= 0f)
            {
                continue;
            }

            p.Age += seconds;
            if (p.Age >= p.Life)
            {
                p = default;
                continue;
            }

            if (p.Spent)
            {
                // Smoke rises and slows.
                p.Velocity = p.Velocity * MathF.Max(0f, 1f - 3f * seconds) + new Vector2(0f, 3.5f * seconds);
                p.At += p.Velocity * seconds;
                continue;
            }

            p.At += p.Velocity * seconds;
            p.Velocity.Y += 1.5f * seconds;
            float along = Vector2.Dot(p.At - _nozzle, _direction);
            if (along >= _tipDistance && (_tipOnHull || _tipOnSea))
            {
                p.Spent = true;
                p.OnSea = _tipOnSea;
                p.At = _tip + new Vector2(0f, 0.2f);
                float spread = DivuvoToolColours.SkyHash(p.Seed, i, 4f) - 0.5f;
                p.Velocity = new Vector2(spread * 4f, 1.5f + 2f * DivuvoToolColours.SkyHash(p.Seed, i, 5f));
                p.Life = p.Age + 0.9f + 0.6f * DivuvoToolColours.SkyHash(p.Seed, i, 6f);
            }
        }
    }

    private void AgeMarks(float seconds)
    {
        for (int i = 0; i < _heats.Length; i++)
        {
            if (_heats[i].Live && (_heats[i].Age += seconds) > 2.5f)
            {
                _heats[i].Live = false;
            }
        }

        for (int i = 0; i < _patches.Length; i++)
        {
            if (_patches[i].Live && (_patches[i].Age += seconds) > 1.6f)
            {
                _patches[i].Live = false;
            }
        }
    }

    private void DrawJet()
    {
        DivuvoFlamethrowerVfx vfx = _vfx!;
        vfx.Begin(_clock);
        Vector4 light = _world.Light();
        float power = _power;
        if (power > 0f)
        {
            // The burning stream from the nozzle to where the jet ends, widening as it goes.
            Vector2 d = _direction, n = new(-d.Y, d.X);
            const int segments = 10;
            for (int k = 0; k < segments; k++)
            {
                float t0 = _tipDistance * k / segments, t1 = _tipDistance * (k + 1) / segments;
                float w0 = 0.3f + 0.13f * MathF.Min(t0, JetLength), w1 = 0.3f + 0.13f * MathF.Min(t1, JetLength);
                float wob0 = 0.12f * MathF.Sin(_clock * 23f + t0 * 1.7f) * MathF.Min(1f, t0 / JetLength);
                float wob1 = 0.12f * MathF.Sin(_clock * 23f + t1 * 1.7f) * MathF.Min(1f, t1 / JetLength);
                Vector2 a = _nozzle + d * t0 + n * wob0, b = _nozzle + d * t1 + n * wob1;
                vfx.AddStream(a + n * w0, a - n * w0, t0, b + n * w1, b - n * w1, t1, power, power * 1.4f, 0.6f + 0.8f * k / segments,
                    power, _seed + k * 0.07f, w1);
            }

            vfx.AddGlow(_nozzle + d * 0.3f, 0.6f, new Vector4(1f, 0.75f, 0.35f, 1f), 0.7f * power);
            vfx.AddGlow(_tip, 2.6f + 0.4f * MathF.Sin(_clock * 17f), new Vector4(1f, 0.55f, 0.2f, 1f), 0.55f * power);
            if (_tipOnHull)
            {
                for (int k = 0; k < 5; k++)
                {
                    float lean = (k - 2) * 0.18f;
                    var up = Vector2.Normalize(new Vector2(lean - 0.4f * d.X, 1f));
                    vfx.AddTongue(_tip + new Vector2((k - 2) * 0.5f, 0f), up, 2.4f + 0.8f * DivuvoToolColours.SkyHash(_seed, k, 8f), 1.4f, 1f, power,
                        _seed + k * 0.19f, 1.6f);
                }
            }
        }

        for (int i = 0; i < _pieces.Length; i++)
        {
            ref readonly FlamePiece p = ref _pieces[i];
            if (p.Life <= 0f)
            {
                continue;
            }

            float left = 1f - p.Age / p.Life;
            if (p.Spent)
            {
                Vector4 smoke = p.OnSea ? new Vector4(0.86f, 0.88f, 0.9f, 1f) : new Vector4(0.2f, 0.18f, 0.17f, 1f);
                smoke = new Vector4(smoke.X * light.X, smoke.Y * light.Y, smoke.Z * light.Z, 1f);
                vfx.AddPuff(p.At, 0.4f + 0.9f * p.Age, p.Seed * 6.28f + p.Age, smoke, p.OnSea ? 0.4f : 0.8f, 0.5f * left, p.Seed);
            }
            else
            {
                vfx.AddPuff(p.At, 0.25f + 0.5f * p.Age / p.Life, p.Seed * 6.28f, new Vector4(1f, 0.6f + 0.3f * left, 0.25f, 1f), 0.3f, 0.8f * left, p.Seed);
            }
        }

        for (int i = 0; i < _patches.Length; i++)
        {
            ref readonly FlamePatch patch = ref _patches[i];
            if (patch.Live)
            {
                float left = 1f - patch.Age / 1.6f;
                vfx.AddTongue(patch.At, Vector2.UnitY, 0.9f * left + 0.3f, 0.7f, 0.8f, 0.8f * left, patch.Seed, 1.3f);
            }
        }

        if (power > 0f)
        {
            vfx.SetNozzle(_nozzle + _direction * 0.2f, _direction, NozzleLength, power);
        }

        vfx.End();
    }

    public void Rebase(float offsetX)
    {
        var shift = new Vector2(offsetX, 0f);
        _nozzle += shift;
        _tip += shift;
        for (int i = 0; i < _pieces.Length; i++)
        {
            _pieces[i].At += shift;
        }

        for (int i = 0; i < _heats.Length; i++)
        {
            _heats[i].At += shift;
        }

        for (int i = 0; i < _patches.Length; i++)
        {
            _patches[i].At += shift;
        }
    }

    /// <summary>Puts the flamethrower out and clears its state, effects and sound.</summary>
    public void Clear()
    {
        StopHeating();
        _held = false;
        _power = 0f;
        _emitDebt = 0f;
        Array.Clear(_pieces);
        Array.Clear(_heats);
        Array.Clear(_patches);
        _vfx?.Clear();
        _audio?.Stop();
        _audio?.ClearFault();
        _effects.BeginSession();
    }

    public void Dispose()
    {
        _vfx?.Dispose();
        _vfx = null;
        _audio?.Dispose();
        _audio = null;
        SharedTextures.Release(_fireBook);
        _fireBook = null;
        SharedTextures.Release(_smokeBook);
        _smokeBook = null;
        _nozzleArt?.Dispose();
        _nozzleArt = null;
    }
}
