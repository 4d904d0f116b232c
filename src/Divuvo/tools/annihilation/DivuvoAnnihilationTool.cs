using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools.BlackHole;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.Host;
using Divuvo.Features;

namespace Divuvo.Tools.Annihilation;

/// <summary>
/// The annihilation field: the anti-matter bomb sticks to the hull where it is tapped on the ship; tapped in open air
/// or water beside it, it opens a field of anti-matter there instead. The field swells for a moment, holds and
/// collapses, and all of the ship inside it is erased from the simulation, bite by bite, as it grows. It is drawn
/// through a black-hole atlas of its own in the field's violet and white, with a flash as it opens and again as it
/// collapses, and the in-rush of what it draws in: rings closing on it while it swells and as it collapses.
/// </summary>
internal sealed class DivuvoAnnihilationTool : IDisposable
{
    private readonly IDivuvoToolWorld _world;

    public DivuvoAnnihilationTool(IDivuvoToolWorld world)
    {
        _world = world;
    }

    /// <summary>One field.</summary>
    private struct AnnCore
    {
        public bool Live;
        public Vector2 At;
        public float Age;
        public float Seed;
        /// <summary>Radius at its fullest, m.</summary>
        public float Reach;
        public float BiteClock;
    }

    /// <summary>An arc of the field's surface.</summary>
    private struct AnnSpark
    {
        public bool Live;
        public int Core;
        public float Angle, Age, Life, Seed;
    }

    /// <summary>The flash of a field's collapse.</summary>
    private struct AnnPop
    {
        public bool Live;
        public Vector2 At;
        public float Age, Reach;
    }

    /// <summary>Cores open at once, sparks and pops drawn at once, and the ships a core bites.</summary>
    internal const int CoresMost = 6, SparksMost = 48, PopsMost = 4, Ships = 2;

    private readonly AnnCore[] _cores = new AnnCore[CoresMost];
    private readonly AnnSpark[] _sparks = new AnnSpark[SparksMost];
    private readonly AnnPop[] _pops = new AnnPop[PopsMost];
    private readonly float[] _biteOfShip = new float[Ships];

    private const float GrowSeconds = 1.2f, HoldSeconds = 0.8f, ShrinkSeconds = 0.35f, Reach = 4.5f, BiteGap = 0.12f;
    private const float HullClear = 1.5f;
    /// <summary>Seconds of the opening flash and of the collapse's pop (its flash and last in-rush).</summary>
    private const float FlashSeconds = 0.3f, PopSeconds = 0.6f;
    /// <summary>An in-rush ring closes on the field from this many times its reach, one every so many seconds while it swells and holds.</summary>
    private const float InrushReach = 3f, InrushSeconds = 0.7f;
    private static readonly Color32 CoreColour = new(196, 150, 255, 230), HotColour = new(255, 250, 255, 255),
        ArcColour = new(228, 200, 255, 235), RimColour = new(176, 112, 255, 255),
        VoidColour = new(18, 4, 34, 255);

    private DivuvoAnnihilationVfx? _vfx;
    private readonly DivuvoToolEffects<DivuvoAnnihilationVfx> _effects = new("VoidBomb", "Annihilation");
    private float _seed = 0.61f;
    private int _opened, _bites, _bitesRefused;

    /// <summary>Fields opened, bites taken and refused (for tests and reports).</summary>
    internal (int Opened, int Bites, int BitesRefused) Counts => (_opened, _bites, _bitesRefused);

    private static float Life => GrowSeconds + HoldSeconds + ShrinkSeconds;

    /// <summary>Benchmark seam: every field open over a point, and every collapse pop too, so a frame wants more flashes
    /// than the sheet takes and its most waves.</summary>
    internal void OpenAtCap(Vector2 top)
    {
        for (int i = 0; i < _cores.Length; i++)
        {
            _cores[i] = new AnnCore { Live = true, At = top + new Vector2(i * 4f, 30f), Age = 0.1f, Reach = 4.5f };
        }

        for (int i = 0; i < _pops.Length; i++)
        {
            _pops[i] = new AnnPop { Live = true, At = top + new Vector2(i * 4f, 20f), Age = 0.2f, Reach = 4.5f };
        }
    }

    /// <summary>Whether a tap of this tool may open a field: the anti-matter bomb, while the field is on.</summary>
    public bool Takes(in DivuvoToolDefinition definition) => definition.Selection == DivuvoToolSelection.VoidBomb;

    /// <summary>Opens a field at the tap unless it is on the ship, where the bomb sticks as it always does; true when a
    /// field was opened.</summary>
    public bool Tap(Vector2 screen)
    {
        if (!_world.Ready || !_world.ScreenToWorld(screen, out Vector2 at) || _world.HullPointNear(at, HullClear, out _, out _, out _)
            || EnsureVfx() is null)
        {
            return false;
        }

        int slot = 0;
        float oldest = -1f;
        for (int i = 0; i < _cores.Length; i++)
        {
            float age = _cores[i].Live ? _cores[i].Age : float.PositiveInfinity;
            if (age > oldest)
            {
                oldest = age;
                slot = i;
            }
        }

        _seed = DivuvoExplosiveRules.NextSeed(_seed);
        _cores[slot] = new AnnCore { Live = true, At = at, Age = 0f, Seed = _seed, Reach = Reach };
        for (int k = 0; k < 8; k++)
        {
            AddSpark(slot, k);
        }

        _opened++;
        _world.Haptic();
        return true;
    }

    internal DivuvoAnnihilationVfx? EnsureVfx()
    {
        if (_vfx is null)
        {
            _effects.Ensure(() =>
            {
                _vfx = new DivuvoAnnihilationVfx(_world.Shaders);
                // One invisible frame of every kind of quad, so the first field finds its meshes and shaders ready.
                _vfx.WarmDraw(Vector2.Zero, _world.CameraViewRect());
                return _vfx;
            });
        }

        return _vfx;
    }

    /// <summary>The radius of a field at an age: it swells, holds and collapses.</summary>
    private static float RadiusAt(float age, float reach)
    {
        if (age < GrowSeconds)
        {
            float t = age / GrowSeconds;
            return reach * (1f - (1f - t) * (1f - t));
        }

        if (age < GrowSeconds + HoldSeconds)
        {
            return reach;
        }

        float s = (age - GrowSeconds - HoldSeconds) / ShrinkSeconds;
        return reach * MathF.Max(0f, 1f - s);
    }

    /// <summary>The per-frame annihilation step: fields grow and erase, then the picture.</summary>
    public void Step(float seconds)
    {
        if (_vfx is not { } vfx || _effects.Faulted)
        {
            return;
        }

        try
        {
            for (int i = 0; i < _cores.Length; i++)
            {
                ref AnnCore c = ref _cores[i];
                if (!c.Live)
                {
                    continue;
                }

                c.Age += seconds;
                if (c.Age >= Life)
                {
                    AddPop(c.At, c.Reach);
                    c = default;
                    continue;
                }

                c.BiteClock += seconds;
                float r = RadiusAt(c.Age, c.Reach);
                if (c.BiteClock >= BiteGap && c.Age < GrowSeconds + HoldSeconds && r > 0.3f)
                {
                    c.BiteClock = 0f;
                    Bite(c.At, r);
                }
            }

            StepSparks(seconds);
            DrawFields(vfx);
        }
        catch (Exception exception)
        {
            _effects.Fault(exception);
            Clear();
        }
    }

    /// <summary>Erases the hull inside the field when any of it is there.</summary>
    private void Bite(Vector2 at, float radius)
    {
        bool any = false;
        for (int ship = 0; ship < 2 && !any; ship++)
        {
            int count = _world.HullPoints(ship, out Vector2[] points, out bool[] member);
            for (int i = 0; i < count; i++)
            {
                if (member[i] && Vector2.DistanceSquared(points[i], at) <= radius * radius)
                {
                    _biteOfShip[ship] += 1f;
                    any = true;
                    break;
                }
            }
        }

        if (!any)
        {
            return;
        }

        if (_world.Dent(at, radius))
        {
            _bites++;
        }
        else
        {
            _bitesRefused++;
        }
    }

    private void AddSpark(int core, int k)
    {
        for (int i = 0; i < _sparks.Length; i++)
        {
            if (!_sparks[i].Live)
            {
                _seed = DivuvoExplosiveRules.NextSeed(_seed);
                _sparks[i] = new AnnSpark { Live = true, Core = core, Angle = k * MathF.Tau / 8f + _seed, Age = 0f, Life = 0.3f + 0.4f * _seed, Seed = _seed };
                return;
            }
        }
    }

    private void AddPop(Vector2 at, float reach)
    {
        int slot = 0;
        float oldest = -1f;
        for (int i = 0; i < _pops.Length; i++)
        {
            float age = _pops[i].Live ? _pops[i].Age : float.PositiveInfinity;
            if (age > oldest)
            {
                oldest = age;
                slot = i;
            }
        }

        _pops[slot] = new AnnPop { Live = true, At = at, Age = 0f, Reach = reach };
    }

    private void StepSparks(float seconds)
    {
        for (int i = 0; i < _sparks.Length; i++)
        {
            ref AnnSpark s = ref _sparks[i];
            if (!s.Live)
            {
                continue;
            }

            s.Age += seconds;
            if (s.Age >= s.Life)
            {
                int core = s.Core;
                s = default;
                if (_cores[core].Live)
                {
                    AddSpark(core, i);
                }
            }
        }

        for (int i = 0; i < _pops.Length; i++)
        {
            if (_pops[i].Live && (_pops[i].Age += seconds) > PopSeconds)
            {
                _pops[i].Live = false;
            }
        }
    }

    private void DrawFields(DivuvoAnnihilationVfx vfx)
    {
        vfx.Begin();
        Vector4 view = _world.CameraViewRect();
        for (int i = 0; i < _cores.Length; i++)
        {
            ref readonly AnnCore c = ref _cores[i];
            if (!c.Live)
            {
                continue;
            }

            float r = RadiusAt(c.Age, c.Reach);
            float flicker = 0.9f + 0.1f * MathF.Sin(c.Age * 40f + c.Seed * 20f);
            // Paint: the violet haze and the void that hides what it erased; light: its glowing skin and rim.
            vfx.AddPaint(DivuvoBlackHoleVfx.HaloCell, c.At, new Vector2(r * 1.8f), 0f, WithAlpha(CoreColour, 0.55f));
            vfx.AddPaint(DivuvoBlackHoleVfx.DiscCell, c.At, new Vector2(r * 0.97f), 0f, WithAlpha(VoidColour, 0.9f * flicker));
            vfx.AddLight(DivuvoBlackHoleVfx.SoftCell, c.At, new Vector2(r * 1.5f), 0f, WithAlpha(CoreColour, 0.5f * flicker));
            vfx.AddLight(DivuvoBlackHoleVfx.RingCell, c.At, new Vector2(r * 1.06f), c.Age * 3f, RimColour);
            for (int k = 0; k < 3; k++)
            {
                vfx.AddStroke(c.At, r * 1.25f, c.Age * 2.4f + k * MathF.Tau / 3f + c.Seed * 6f, WithAlpha(ArcColour, 0.8f));
            }

            if (c.Age < FlashSeconds)
            {
                vfx.AddFlash(c.At, c.Age / FlashSeconds, view);
            }

            if (c.Age < GrowSeconds + HoldSeconds)
            {
                vfx.AddWave(c.At, c.Reach * InrushReach, c.Age % InrushSeconds / InrushSeconds);
            }
        }

        for (int i = 0; i < _sparks.Length; i++)
        {
            ref readonly AnnSpark s = ref _sparks[i];
            if (!s.Live || !_cores[s.Core].Live)
            {
                continue;
            }

            ref readonly AnnCore c = ref _cores[s.Core];
            float r = RadiusAt(c.Age, c.Reach);
            float a = s.Angle + 2f * s.Age;
            var at = c.At + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            vfx.AddLight(DivuvoBlackHoleVfx.LineCell, at, new Vector2(0.25f + 0.4f * r / c.Reach, 0.12f), a + MathF.PI / 2f,
                WithAlpha(ArcColour, 1f - s.Age / s.Life));
        }

        for (int i = 0; i < _pops.Length; i++)
        {
            ref readonly AnnPop p = ref _pops[i];
            if (p.Live)
            {
                float t = p.Age / PopSeconds;
                vfx.AddLight(DivuvoBlackHoleVfx.RingCell, p.At, new Vector2(p.Reach * (1f + 2.5f * t)), 0f, WithAlpha(ArcColour, 1f - t));
                vfx.AddLight(DivuvoBlackHoleVfx.SoftCell, p.At, new Vector2(p.Reach * (1.5f - t)), 0f, WithAlpha(HotColour, 0.8f * (1f - t)));
                vfx.AddFlash(p.At, t, view);
                vfx.AddWave(p.At, p.Reach * InrushReach, t);
            }
        }

        vfx.End();
    }

    private static Color32 WithAlpha(Color32 c, float share) => new(c.R, c.G, c.B, DivuvoToolAtlas.Byte(c.A / 255f * share));

    public void Rebase(float offsetX)
    {
        for (int i = 0; i < _cores.Length; i++)
        {
            _cores[i].At.X += offsetX;
        }

        for (int i = 0; i < _pops.Length; i++)
        {
            _pops[i].At.X += offsetX;
        }
    }

    public void Clear()
    {
        Array.Clear(_cores);
        Array.Clear(_sparks);
        Array.Clear(_pops);
        Array.Clear(_biteOfShip);
        _vfx?.Clear();
    }

    public void Dispose()
    {
        _vfx?.Dispose();
        _vfx = null;
    }

    /// <summary>A new session: no field, and a field whose effects faulted is on again.</summary>
    public void BeginSession()
    {
        Clear();
        _effects.BeginSession();
    }
}
