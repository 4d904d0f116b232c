using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.Host;

namespace Divuvo.Tools.FallingLoads;

/// <summary>
/// Falling loads: a tap drops a heavy load (a crate, an anvil, a safe, in turn) from high above the tap. The library
/// carries no furniture of its own, so the host lets the load fall; where it lands on a hull it crushes it: the
/// points under it give way in a disc as wide as the load and the blow breaks and throws the structure around it,
/// harder the heavier and faster it came. It then rests on the deck, riding with the hull point it came down on,
/// until it slides off into the sea. A load that misses splashes and sinks.
/// </summary>
internal sealed class DivuvoFallingLoadsTool : IDisposable
{
    private readonly IDivuvoToolWorld _world;
    private readonly DivuvoFallingLoadWatchers _watchers;
    private readonly Action<int> _noteKindSent;
    private readonly Action _clearKindsSent;
    private readonly Func<WaitingLoadTap, bool, DivuvoLoadStaging>? _stageLoad;

    /// <param name="noteKindSent">The analytics count the loads sent of each kind (0 crate, 1 anvil, 2 safe).</param>
    /// <param name="clearKindsSent">A new session starts that count again.</param>
    /// <param name="stageLoad">Hands a load to the world (whether it may wait behind others): under the owned runtime
    /// the world takes it in turn and it falls once taken (<see cref="Release"/>); otherwise it falls at once.</param>
    public DivuvoFallingLoadsTool(IDivuvoToolWorld world, DivuvoFallingLoadWatchers watchers, Action<int> noteKindSent, Action clearKindsSent,
        Func<WaitingLoadTap, bool, DivuvoLoadStaging>? stageLoad = null)
    {
        _world = world;
        _watchers = watchers;
        _noteKindSent = noteKindSent;
        _clearKindsSent = clearKindsSent;
        _stageLoad = stageLoad;
    }

    /// <summary>One load: where it is, how it moves, what it is.</summary>
    private struct FallingLoad
    {
        public bool Live;
        public Vector2 At, Velocity;
        /// <summary>Half size, m.</summary>
        public float Half;
        /// <summary>Mass share against a crate (1).</summary>
        public float Mass;
        public int Kind;
        public float Age;
        /// <summary>Seconds since it came to rest on a hull; negative while falling.</summary>
        public float Resting;
        public int Ship, Vertex;
        public Vector2 Offset;
        public bool Sinking;
        public float Angle, Spin;
    }

    /// <summary>Dust and splinters of a landing.</summary>
    private struct LoadDust
    {
        public Vector2 At, Velocity;
        public float Age, Life, Size;
        public Color32 Colour;
    }

    private const int MaxLoads = 16, DropHeight = 30;
    private const float Gravity = 9.81f, RestSeconds = 12f;
    private readonly FallingLoad[] _loads = new FallingLoad[MaxLoads];
    private readonly LoadDust[] _dust = new LoadDust[128];
    private int _commandsAccepted, _landings, _splashes, _crushDents;
    private DivuvoFallingLoadVfx? _vfx;
    private readonly DivuvoToolEffects<DivuvoFallingLoadVfx> _effects = new("Furniture");
    private float _seed = 0.71f;

    /// <summary>Seconds the loads have been stepped this session; a parcel taken late has fallen on since it was let go.</summary>
    private double _clock;

    /// <summary>Taps taken (dropped, staged or waiting): the kinds go round in the order of the taps.</summary>
    private int _kindTurn;

    /// <summary>Parcels the world took that found every load slot in use, and old loads that gave way to a new one.</summary>
    private int _takenWithoutSlot, _givenWay;

    /// <summary>Loads sent, landings, splashes and crush dents (for tests and reports).</summary>
    internal string Report => $"sent:{_commandsAccepted} landed:{_landings} dents:{_crushDents} splashes:{_splashes} no_slot:{_takenWithoutSlot} gave_way:{_givenWay}";

    /// <summary>A fault of one of the loads' hooks: they stay off until the next session.</summary>
    public void Faulted() => _effects.Off();

    /// <summary>Benchmark seam: every load falling from high above a point.</summary>
    internal void DropAllAbove(Vector2 top)
    {
        for (int i = 0; i < _loads.Length; i++)
        {
            _loads[i] = new FallingLoad { Live = true, At = top + new Vector2(i * 3f - 24f, 200f), Half = 1f, Mass = 1f, Resting = -1f };
        }
    }

    private static ReadOnlySpan<float> Halves => [1.4f, 0.9f, 1.2f];

    private static ReadOnlySpan<float> Masses => [1f, 2.4f, 1.8f];

    internal DivuvoFallingLoadVfx? EnsureVfx()
    {
        if (_vfx is null)
        {
            _vfx = _effects.Ensure(() => new DivuvoFallingLoadVfx(_world.Shaders));
        }

        return _vfx;
    }

    /// <summary>Drops a load from high above the world point under the tap; false when the world is not ready,
    /// every load slot is taken or the tap is lost. Under the owned runtime the load falls once the world takes it.</summary>
    public bool DropAtScreen(Vector2 screen)
    {
        _watchers.NoteTap(screen);
        if (!_world.Ready || EnsureVfx() is null || !_world.ScreenToWorld(screen, out Vector2 tap))
        {
            return false;
        }

        var load = new WaitingLoadTap { World = tap, Kind = _kindTurn % 3, Word = (uint)(_kindTurn % 3) + 1 };
        switch (_stageLoad?.Invoke(load, true) ?? DivuvoLoadStaging.Direct)
        {
            case DivuvoLoadStaging.Direct:
                bool dropped = DropAt(tap, load.Kind);
                _kindTurn += dropped ? 1 : 0;
                return dropped;
            case DivuvoLoadStaging.Staged or DivuvoLoadStaging.Waiting:
                _kindTurn++;
                return true;
            default:
                return false;
        }
    }

    /// <summary>A load the world took falls now: from high above its tap, or a parcel from where it has fallen to since
    /// it was let go. False when every load slot is in use.</summary>
    public bool Release(in WaitingLoadTap load)
    {
        bool dropped;
        if (load.Parcel)
        {
            float late = (float)Math.Clamp(_clock - load.LetGoAt, 0.0, 2.0);
            float g = Gravity * _world.GravityShare;
            Vector2 at = load.World + (load.Velocity * late) - new Vector2(0f, 0.5f * g * late * late);
            dropped = DropParcelNow(at, load.Velocity - new Vector2(0f, g * late));
        }
        else
        {
            dropped = EnsureVfx() is not null && DropAt(load.World, load.Kind, makeRoom: true);
        }

        _takenWithoutSlot += dropped ? 0 : 1;
        return dropped;
    }

    /// <param name="makeRoom">The world took the load already: when every slot is in use the oldest load gives way
    /// (it came down long ago), so the load the player asked for last still falls.</param>
    private bool DropAt(Vector2 tap, int kind, bool makeRoom = false)
    {
        int slot = Array.FindIndex(_loads, l => !l.Live);
        if (slot < 0 && makeRoom)
        {
            slot = 0;
            for (int i = 1; i < _loads.Length; i++)
            {
                slot = _loads[i].Age > _loads[slot].Age ? i : slot;
            }

            _givenWay++;
        }

        if (slot < 0)
        {
            return false;
        }

        _seed = DivuvoExplosiveRules.NextSeed(_seed);
        float top = _world.CameraViewRect() is var v ? v.Y + v.W : tap.Y;
        float startY = MathF.Max(tap.Y + DropHeight, top + 4f);
        _loads[slot] = new FallingLoad
        {
            Live = true, At = new Vector2(tap.X, startY), Velocity = new Vector2(0f, -4f), Half = Halves[kind], Mass = Masses[kind], Kind = kind,
            Resting = -1f, Ship = -1, Vertex = -1, Angle = 0f, Spin = (_seed - 0.5f) * 0.6f,
        };
        _noteKindSent(kind);
        _commandsAccepted++;
        _watchers.NoteDrop(tap);
        return true;
    }

    /// <summary>A parcel let go at a world point with its carrier's velocity (the delivery helicopter's bay); false
    /// when the world is not ready or every load slot is taken, and under the owned runtime while the world is still
    /// taking another load (the carrier keeps flying it and hands it over later).</summary>
    public bool DropFrom(Vector2 at, Vector2 velocity)
    {
        if (!_world.Ready || EnsureVfx() is null || (_stageLoad is not null && !Array.Exists(_loads, l => !l.Live)))
        {
            return false;
        }

        var parcel = new WaitingLoadTap { World = at, Velocity = velocity, Parcel = true, Kind = 1, Word = 4, LetGoAt = _clock };
        return (_stageLoad?.Invoke(parcel, false) ?? DivuvoLoadStaging.Direct) switch
        {
            DivuvoLoadStaging.Direct => DropParcelNow(at, velocity),
            DivuvoLoadStaging.Staged => true,
            _ => false,
        };
    }

    /// <summary>The parcel these loads show nearest to <paramref name="near"/>, within <paramref name="within"/> metres
    /// of it (parcels dropped in a quick stream fall closer together than that, so the nearest is the one asked for).</summary>
    public bool ParcelNear(Vector2 near, float within, out Vector2 at)
    {
        float best = within * within;
        int found = -1;
        for (int i = 0; i < _loads.Length; i++)
        {
            float d = Vector2.DistanceSquared(_loads[i].At, near);
            if (_loads[i].Live && _loads[i].Kind == 1 && d <= best)
            {
                best = d;
                found = i;
            }
        }

        at = found >= 0 ? _loads[found].At : default;
        return found >= 0;
    }

    private bool DropParcelNow(Vector2 at, Vector2 velocity)
    {
        int slot = _world.Ready && EnsureVfx() is not null ? Array.FindIndex(_loads, l => !l.Live) : -1;
        if (slot < 0)
        {
            return false;
        }

        const int parcel = 1;
        _loads[slot] = new FallingLoad
        {
            Live = true, At = at, Velocity = velocity, Half = Halves[parcel], Mass = Masses[parcel], Kind = parcel, Resting = -1f, Ship = -1, Vertex = -1,
        };
        _noteKindSent(parcel);
        _commandsAccepted++;
        _watchers.NoteDrop(at);
        return true;
    }

    /// <summary>The loads' per-frame step and drawing.</summary>
    public void Step(float seconds)
    {
        if (_vfx is not { } vfx || _effects.Faulted)
        {
            return;
        }

        try
        {
            _clock += seconds;
            float g = Gravity * _world.GravityShare;
            for (int i = 0; i < _loads.Length; i++)
            {
                if (_loads[i].Live)
                {
                    StepOne(ref _loads[i], seconds, g);
                }
            }

            StepDust(seconds, g);
            DrawLoads(vfx);
        }
        catch (Exception exception)
        {
            _effects.Fault(exception, "Step");
            Clear();
        }
    }

    private void StepOne(ref FallingLoad load, float seconds, float gravity)
    {
        load.Age += seconds;
        if (load.Resting >= 0f)
        {
            load.Resting += seconds;
            if (!load.Sinking && _world.HullPointAlive(load.Ship, load.Vertex, out Vector2 under) && load.Resting < RestSeconds)
            {
                load.At = under + load.Offset;
                return;
            }

            // The hull under it has gone or it has stood long enough: it slides off and falls again.
            load.Resting = -1f;
            load.Ship = load.Vertex = -1;
            load.Velocity = new Vector2(load.Spin * 6f, 0f);
        }

        if (load.Sinking)
        {
            load.Velocity *= MathF.Max(0f, 1f - 2f * seconds);
            load.Velocity.Y -= 1.5f * seconds;
            load.At += load.Velocity * seconds;
            if (load.Age > 6f)
            {
                load = default;
            }

            return;
        }

        load.Velocity.Y -= gravity * seconds;
        Vector2 next = load.At + load.Velocity * seconds;
        load.Angle += load.Spin * seconds;
        // The bottom of the load meets a hull point: the nearest under it, within its width.
        Vector2 foot = next - new Vector2(0f, load.Half);
        if (_world.HullPointNear(foot, load.Half, out int ship, out int vertex, out Vector2 hit))
        {
            Land(ref load, ship, vertex, hit);
            return;
        }

        if (_world.SeaY(next.X, out float sea) && foot.Y <= sea)
        {
            load.Sinking = true;
            load.Age = 0f;
            _splashes++;
            _world.Fountain(new Vector2(next.X, sea), 4f + 2f * load.Mass, true);
            load.At = next;
            return;
        }

        load.At = next;
    }

    /// <summary>The blow of a landing: the hull under the load is crushed in a disc as wide as the load, and the
    /// structure round it is shaken apart, more for a heavy, fast load.</summary>
    private void Land(ref FallingLoad load, int ship, int vertex, Vector2 hit)
    {
        float speed = MathF.Abs(load.Velocity.Y);
        float blow = load.Mass * speed / 20f;
        _landings++;
        if (_world.Dent(hit, MathF.Min(load.Half * (0.6f + 0.4f * MathF.Min(blow, 1.5f)), 2.2f)))
        {
            _crushDents++;
        }

        if (blow > 0.4f)
        {
            _world.SeaBlast(hit, 3f + 2f * MathF.Min(blow, 2f), 0.5f * MathF.Min(blow, 2f));
        }

        _world.Thud(hit, 2f + load.Half, true);
        _world.Haptic();
        _world.CameraShake();
        for (int k = 0; k < 14; k++)
        {
            float a = DivuvoToolColours.SkyHash(_seed, k, 3f) * MathF.PI;
            float v = 3f + 6f * DivuvoToolColours.SkyHash(_seed, k, 4f);
            AddDust(hit, new Vector2(MathF.Cos(a) * v, MathF.Sin(a) * v * 0.7f), 0.6f + 0.8f * DivuvoToolColours.SkyHash(_seed, k, 5f),
                k % 2 == 0 ? new Color32(160, 140, 118, 200) : new Color32(120, 86, 54, 230));
        }

        load.Resting = 0f;
        load.Ship = ship;
        load.Vertex = vertex;
        load.Offset = new Vector2(0f, load.Half);
        load.Velocity = Vector2.Zero;
        load.At = hit + load.Offset;
    }

    private void AddDust(Vector2 at, Vector2 velocity, float life, Color32 colour)
    {
        for (int i = 0; i < _dust.Length; i++)
        {
            if (_dust[i].Life <= 0f)
            {
                _dust[i] = new LoadDust { At = at, Velocity = velocity, Age = 0f, Life = life, Size = 0.3f + 0.5f * life, Colour = colour };
                return;
            }
        }
    }

    private void StepDust(float seconds, float gravity)
    {
        for (int i = 0; i < _dust.Length; i++)
        {
            ref LoadDust d = ref _dust[i];
            if (d.Life <= 0f)
            {
                continue;
            }

            d.Age += seconds;
            if (d.Age >= d.Life)
            {
                d = default;
                continue;
            }

            d.Velocity.Y -= 0.3f * gravity * seconds;
            d.At += d.Velocity * seconds;
        }
    }

    private void DrawLoads(DivuvoFallingLoadVfx vfx)
    {
        vfx.Begin();
        Vector4 light = _world.Light();
        for (int i = 0; i < _loads.Length; i++)
        {
            ref readonly FallingLoad l = ref _loads[i];
            if (!l.Live)
            {
                continue;
            }

            (float r, float g, float b) = l.Kind switch
            {
                0 => (150f, 104f, 58f),
                1 => (58f, 60f, 66f),
                _ => (96f, 104f, 84f),
            };
            float alpha = l.Sinking ? MathF.Max(0f, 1f - l.Age / 6f) * 255f : 255f;
            var half = new Vector2(l.Half, l.Kind == 1 ? l.Half * 0.7f : l.Half);
            vfx.Loads.Add(DivuvoToolAtlas.SolidCell, l.At, half, l.Angle, DivuvoToolColours.SkyTint(light, r * 0.6f, g * 0.6f, b * 0.6f, alpha));
            vfx.Loads.Add(DivuvoToolAtlas.SolidCell, l.At, half - new Vector2(0.15f), l.Angle, DivuvoToolColours.SkyTint(light, r, g, b, alpha));
            // Planks or bands across the face.
            vfx.Loads.Add(DivuvoToolAtlas.SolidCell, l.At, new Vector2(half.X - 0.15f, 0.08f), l.Angle, DivuvoToolColours.SkyTint(light, r * 0.7f, g * 0.7f, b * 0.7f, alpha));
            vfx.Loads.Add(DivuvoToolAtlas.SolidCell, l.At, new Vector2(0.08f, half.Y - 0.15f), l.Angle, DivuvoToolColours.SkyTint(light, r * 0.7f, g * 0.7f, b * 0.7f, alpha));
        }

        for (int i = 0; i < _dust.Length; i++)
        {
            ref readonly LoadDust d = ref _dust[i];
            if (d.Life > 0f)
            {
                float left = 1f - d.Age / d.Life;
                vfx.Dust.Add(DivuvoToolAtlas.PuffCell, d.At, new Vector2(d.Size * (1.5f - left)), d.Age * 2f,
                    new Color32(d.Colour.R, d.Colour.G, d.Colour.B, DivuvoToolAtlas.Byte(left * d.Colour.A / 255f)));
            }
        }

        vfx.End();
    }

    public void Rebase(float offsetX)
    {
        for (int i = 0; i < _loads.Length; i++)
        {
            _loads[i].At.X += offsetX;
        }

        for (int i = 0; i < _dust.Length; i++)
        {
            _dust[i].At.X += offsetX;
        }
    }

    public void Clear()
    {
        Array.Clear(_loads);
        Array.Clear(_dust);
        _vfx?.Clear();
    }

    /// <summary>At a new session: every load gone, the counters and the fault latch cleared.</summary>
    public void BeginSession()
    {
        Clear();
        _clearKindsSent();
        _commandsAccepted = _landings = _splashes = _crushDents = 0;
        _effects.BeginSession();
    }

    public void Dispose()
    {
        _vfx?.Dispose();
        _vfx = null;
    }
}
