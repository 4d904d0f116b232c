using System.Numerics;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Effects;

/// <summary>
/// Where the ships meet the sea: foam patches shed at the waterline of a hull moving through the water (most at the
/// face that pushes into it, the bow of a ship under way, fewer in the eddies behind the face it leaves, some where a
/// heaving hull slaps down on the surface), and splashes thrown up by a bow under way and by every point that strikes
/// the surface fast (a hull dropped into the sea, debris falling back). Foam rides the surface, drifts on with what the
/// hull gave it, slowed by the water, and spreads as it fades; a splash stands on the surface, rises and falls back
/// within a second, keeping the way it was thrown with (a bow's spray stays at the bow).
/// </summary>
/// <remarks>One fixed pool, half of it for each ship; a full half sheds nothing until room comes free. The births of a
/// tick are capped per ship: when a big slam offers more, a uniform choice of them is born (a reservoir), so the cap is
/// not spent at the end of the hull the scan starts from. Its own random stream, so the other effects draw as they
/// did.</remarks>
public sealed class SeaFroth
{
    /// <summary>Foam patches and splashes alive at once, over both ships.</summary>
    public const int Capacity = 2048;
    public const int PerShip = Capacity / 2;
    /// <summary>Most particles one ship sheds in one tick.</summary>
    public const int BirthsPerShipTick = 16;

    /// <summary>Speed through the water, m/s, below which a hull sheds no foam.</summary>
    public const float FoamSpeed = 0.3f;
    /// <summary>Foam patches a second a waterline point pushing into the water sheds per m/s above <see cref="FoamSpeed"/>.</summary>
    public const float BowFoamRate = 5f;
    /// <summary>The share of that rate shed where the hull leaves the water behind it.</summary>
    public const float SternFoamShare = 0.35f;
    /// <summary>Speed, m/s, from which a bow throws up spray, and the splashes a second per m/s above it.</summary>
    public const float BowSpraySpeed = 0.8f;
    public const float BowSprayRate = 2f;
    /// <summary>Speed down into the water, m/s, from which a point striking the surface throws up a splash.</summary>
    public const float StrikeSpeed = 3f;
    /// <summary>The fastest strike, m/s, seen however deep a tick's fall took the point; a faster one goes in unseen.</summary>
    public const float StrikeReachSpeed = 60f;
    /// <summary>Speed down against the surface, m/s, from which a waterline point slaps foam off it, and the patches a
    /// second per m/s above it.</summary>
    public const float SlapSpeed = 1.2f;
    public const float SlapFoamRate = 3f;

    private const float Dt = SimulationConstants.TickSeconds;
    private const byte Foam = (byte)OceanFxType.Foam, Splash = (byte)OceanFxType.Splash;

    private DeterministicRandom _random = new(0xF0A3_5EA5_9A11UL);
    private readonly Particle[] _particles = new Particle[Capacity];
    private int _count;
    private readonly int[] _live = new int[2];
    // The births one ship offers in a tick, of which a uniform choice of at most BirthsPerShipTick is kept.
    private readonly Particle[] _pending = new Particle[BirthsPerShipTick];
    private int _pendingCount;
    private int _offered;

    private struct Particle
    {
        public uint Ship;
        public byte Type;
        /// <summary>Centre, m; velocity along the surface, m/s.</summary>
        public float X, Y, Vx;
        /// <summary>Unit normal of the surface under it.</summary>
        public float Ux, Uy;
        /// <summary>Seconds lived and to live.</summary>
        public float Age, Life;
        /// <summary>Full size: a foam patch's half length and half thickness, a splash's height over 6.6 m.</summary>
        public float ScaleX, ScaleY;
        /// <summary>A splash's lean from upright, radians (positive leans east).</summary>
        public float Turn;
        public float Seed;
    }

    public int Count => _count;

    public int CountOf(uint ship) => ship < 2 ? _live[ship] : 0;

    /// <summary>Births left out so far: beyond a tick's cap, or with the ship's half of the pool full.</summary>
    public long Dropped { get; private set; }

    /// <summary>The births of one ship in one tick, from where its points meet the surface.</summary>
    internal void Shed(uint ship, ShipBody body, Ocean ocean)
    {
        int first = body.FirstSlot, end = body.EndSlot;
        if (end <= first)
        {
            return;
        }

        _pendingCount = 0;
        _offered = 0;
        Scan(ship, body, first, end);
        for (int i = 0; i < _pendingCount; i++)
        {
            if (_live[ship] == PerShip)
            {
                Dropped += _pendingCount - i;
                break;
            }

            Particle p = _pending[i];
            Ride(ref p, ocean);
            _particles[_count++] = p;
            _live[ship]++;
        }

        Dropped += _offered - _pendingCount;
    }

    private void Scan(uint ship, ShipBody body, int a, int b)
    {
        // PERF: the depths under the surface are tested a vector of slots at a time, and a vector with no point near
        // the surface is passed at once: only a band of a ship's rows meets the sea, and a hull broken up under its
        // own weight is exposed nearly everywhere, where a test by the flags first read every point's depth alone.
        // The band is taken wide enough for a strike at StrikeReachSpeed, so only the two height columns are read.
        float cell = body.CellSize;
        ref float py = ref MemoryMarshal.GetArrayDataReference(body.Py), surfaceY = ref MemoryMarshal.GetArrayDataReference(body.SurfaceY);
        var above = Vector.Create(-cell);
        var deepest = Vector.Create(MathF.Max(2f * cell, StrikeReachSpeed * Dt + cell));
        int lanes = Vector<float>.Count;
        int g = a;
        for (; g + lanes <= b; g += lanes)
        {
            nuint i = (nuint)g;
            Vector<float> depth = Vector.LoadUnsafe(ref surfaceY, i) - Vector.LoadUnsafe(ref py, i);
            Vector<int> near = Vector.GreaterThanOrEqual(depth, above) & Vector.LessThanOrEqual(depth, deepest);
            if (Vector.EqualsAll(near, Vector<int>.Zero))
            {
                continue;
            }

            for (int k = 0; k < lanes; k++)
            {
                if (near[k] != 0)
                {
                    Visit(ship, body, g + k, cell);
                }
            }
        }

        for (; g < b; g++)
        {
            Visit(ship, body, g, cell);
        }
    }

    /// <summary>A slot near the surface: a live point of the hull's outline or a piece of debris meets the sea there.</summary>
    private void Visit(uint ship, ShipBody body, int g, float cell)
    {
        PointFlags f = body.Flags[g];
        if ((f & (PointFlags.Live | PointFlags.Rope)) == PointFlags.Live && (f & (PointFlags.Exposed | PointFlags.Destroyed)) != 0)
        {
            Meet(ship, body, g, cell, (f & PointFlags.Destroyed) != 0);
        }
    }

    /// <summary>What one point where the hull meets the sea sheds this tick.</summary>
    private void Meet(uint ship, ShipBody body, int g, float cell, bool debris)
    {
        float depth = body.SurfaceY[g] - body.Py[g];
        // Speed down into the water: the point's fall less the surface's own rise or fall under it.
        float into = body.SurfaceVy[g] - body.Vy[g];
        if (!float.IsFinite(depth) || !float.IsFinite(into) || depth < -cell || depth > MathF.Max(2f * cell, MathF.Min(into, StrikeReachSpeed) * Dt + cell))
        {
            return;
        }

        float x = body.WorldX(g);
        // A strike: the point went in through the surface within this tick, fast.
        if (into > StrikeSpeed && depth >= 0f && depth <= into * Dt + 0.25f * cell)
        {
            float size = Math.Clamp(0.045f * into, 0.12f, 1.1f);
            OfferSplash(ship, x, 0f, size, _random.Range(-0.15f, 0.15f), _random.Range(0.5f, 0.9f));
            OfferFoam(ship, x, body.Vx[g] * 0.2f, size * _random.Range(1.6f, 2.4f), _random.Range(1.2f, 2.2f));
            return;
        }

        if (debris || depth > cell)
        {
            return;
        }

        float vx = body.Vx[g];
        float speed = MathF.Abs(vx);
        if (speed > FoamSpeed && float.IsFinite(speed))
        {
            float ahead = MathF.Sign(vx);
            bool bow = body.OpenToward(g, vx);
            bool stern = !bow && body.OpenToward(g, -vx);
            if (bow || stern)
            {
                float at = x + (bow ? ahead : -ahead) * 0.5f * cell;
                float rate = BowFoamRate * (speed - FoamSpeed) * (bow ? 1f : SternFoamShare);
                if (_random.NextFloat() < rate * Dt)
                {
                    // Bow foam is pushed on ahead of the stem; the eddies behind follow the stern a little.
                    float drift = vx * (bow ? _random.Range(0.35f, 0.8f) : _random.Range(0.1f, 0.3f));
                    float size = _random.Range(0.35f, 0.6f) * (0.6f + 0.25f * MathF.Min(speed, 4f));
                    OfferFoam(ship, at, drift, size, _random.Range(1.6f, 3.2f));
                }

                if (bow && speed > BowSpraySpeed && _random.NextFloat() < BowSprayRate * (speed - BowSpraySpeed) * Dt)
                {
                    float size = Math.Clamp(0.1f + 0.08f * speed, 0.1f, 0.45f);
                    // Spray is thrown off the stem at nearly its speed, so it stands at the bow while it lasts.
                    OfferSplash(ship, at, vx * _random.Range(0.85f, 1f), size, ahead * _random.Range(0.1f, 0.35f), _random.Range(0.35f, 0.6f));
                }
            }
        }

        if (into > SlapSpeed && _random.NextFloat() < SlapFoamRate * (into - SlapSpeed) * Dt)
        {
            OfferFoam(ship, x, vx * 0.3f, _random.Range(0.3f, 0.55f), _random.Range(1.2f, 2.4f));
        }
    }

    private void OfferFoam(uint ship, float x, float vx, float size, float life) =>
        Offer(new Particle { Ship = ship, Type = Foam, X = x, Vx = vx, Life = life, ScaleX = size, ScaleY = size * _random.Range(0.22f, 0.35f), Seed = _random.NextFloat() });

    private void OfferSplash(uint ship, float x, float vx, float size, float turn, float life) =>
        Offer(new Particle { Ship = ship, Type = Splash, X = x, Vx = vx, Life = life, ScaleX = size, ScaleY = size, Turn = turn, Seed = _random.NextFloat() });

    /// <summary>Keeps a uniform choice of the tick's births: the first ones while there is room, then each later one in
    /// the place of a kept one with the chance the room has among all offered so far.</summary>
    private void Offer(in Particle p)
    {
        _offered++;
        if (_pendingCount < BirthsPerShipTick)
        {
            _pending[_pendingCount++] = p;
            return;
        }

        int j = _random.NextInt(_offered);
        if (j < BirthsPerShipTick)
        {
            _pending[j] = p;
        }
    }

    /// <summary>Everything alive ages, drifts on along the surface and rides it; a secondary ship that left takes its
    /// particles with it.</summary>
    internal void Step(Ocean ocean, bool keepSecondary)
    {
        int kept = 0;
        _live[0] = _live[1] = 0;
        float drag = MathF.Max(0f, 1f - 1.2f * Dt);
        for (int i = 0; i < _count; i++)
        {
            Particle p = _particles[i];
            p.Age += Dt;
            if (p.Age >= p.Life || (p.Ship == 1 && !keepSecondary))
            {
                continue;
            }

            // Foam is held back by the water it lies on; a splash is water thrown into the air and keeps its way.
            if (p.Type == Foam)
            {
                p.Vx *= drag;
            }

            p.X += p.Vx * Dt;
            Ride(ref p, ocean);
            _particles[kept++] = p;
            _live[p.Ship]++;
        }

        _count = kept;
    }

    /// <summary>Puts the particle on the surface under it, lying along it.</summary>
    private static void Ride(ref Particle p, Ocean ocean)
    {
        const float Reach = 0.5f;
        ocean.Ensure(p.X - Reach, p.X + Reach);
        p.Y = ocean.Sample(p.X);
        float slope = (ocean.Sample(p.X + Reach) - ocean.Sample(p.X - Reach)) / (2f * Reach);
        float norm = 1f / MathF.Sqrt(1f + slope * slope);
        p.Ux = -slope * norm;
        p.Uy = norm;
    }

    /// <summary>The world was recentred: everything moves with it.</summary>
    internal void Rebase(float offsetX)
    {
        for (int i = 0; i < _count; i++)
        {
            _particles[i].X += offsetX;
        }
    }

    /// <summary>Writes one ship's particles as records from index <paramref name="n"/>; returns the index after them.</summary>
    internal int Publish(OceanFxParticle[] records, uint ship, int n)
    {
        for (int i = 0; i < _count; i++)
        {
            ref readonly Particle p = ref _particles[i];
            if (p.Ship != ship)
            {
                continue;
            }

            float t = p.Age / p.Life;
            float fadeIn = Math.Clamp(p.Age / 0.12f, 0f, 1f);
            float grow, alpha;
            if (p.Type == Foam)
            {
                // A patch spreads to nearly twice its size as it thins out.
                grow = 1f + 0.8f * t;
                alpha = 0.85f * fadeIn * (1f - t);
            }
            else
            {
                // A splash shoots up to its height in the first fifth of its life and falls back as it thins.
                grow = 0.45f + 0.55f * MathF.Min(1f, t * 5f);
                alpha = fadeIn * (1f - t) * (1f - t);
            }

            (float sn, float cs) = MathF.SinCos(p.Turn);
            bool splash = p.Type == Splash;
            records[n++] = new OceanFxParticle
            {
                Type = p.Type,
                PlaneId = 0f,
                VariantSeed = Math.Clamp(p.Seed, 0f, 1f),
                CenterX = p.X,
                CenterY = p.Y,
                UpAxisX = splash ? sn : p.Ux,
                UpAxisY = splash ? cs : p.Uy,
                ScaleX = p.ScaleX * grow,
                ScaleY = p.ScaleY * grow,
                TurnRad = splash ? p.Turn : 0f,
                Alpha = Math.Clamp(alpha, 0f, 1f),
                ShipId = ship,
            };
        }

        return n;
    }
}
