namespace PelwickNative.Simulation.Effects;

/// <summary>
/// The short-lived things the ships' damage sets loose, simulated tick by tick alongside the ships: the pieces a
/// blast or a cut tears off (the destroyed points themselves, which the ship keeps integrating, flying and falling),
/// the flames on burning points, the smoke they give off (rising, growing and drifting with the wind), the sparks
/// where springs part, the air bubbles that stream out of a flooding hull up to the surface, and the fireballs of
/// blasts. Every pool is fixed at creation; a full pool drops what would not fit and counts it.
/// </summary>
/// <remarks>The core ticks it on whatever thread steps the world; explosions are added by the tools between ticks,
/// never while a batch runs, so nothing here needs a lock.</remarks>
public sealed partial class WorldEffects
{
    /// <summary>Debris pieces followed at once, over both ships.</summary>
    public const int DebrisCapacity = 8192;
    public const int SmokeCapacity = 4096;
    public const int SparkleCapacity = 8192;
    public const int BubbleCapacity = 4096;
    public const int ExplosionCapacity = 512;

    /// <summary>Flames published per ship; a ship burning on more points shows an even share of them.</summary>
    public const int FlamesPerShip = 1000;

    /// <summary>Seconds a torn-off piece is shown as debris.</summary>
    public const float DebrisSeconds = 5f;
    public const float ExplosionSeconds = 1.1f;
    /// <summary>Smoke puffs a burning point gives off per second.</summary>
    public const float SmokePerFlameSecond = 1.6f;
    /// <summary>Most smoke puffs, sparks and bubbles born in one tick (per ship for bubbles).</summary>
    public const int SmokeBirthsPerTick = 24;
    public const int SparkBirthsPerTick = 96;
    public const int BubbleBirthsPerTick = 32;
    /// <summary>Exposed hull points looked at for bubbles per ship and tick, in rotation.</summary>
    public const int BubbleScanPerTick = 768;

    private const float Dt = SimulationConstants.TickSeconds;

    private DeterministicRandom _random = new(0x5EED_0F_F1AE5UL);

    private readonly DebrisTrack[] _debris = new DebrisTrack[DebrisCapacity];
    private int _debrisCount;
    private int _debrisNext;

    private readonly SmokePuffs _smoke = new(SmokeCapacity);
    private float _smokeCredit;

    private readonly Sparkle[] _sparkles = new Sparkle[SparkleCapacity];
    private int _sparkleCount;

    private readonly Bubble[] _bubbles = new Bubble[BubbleCapacity];
    private int _bubbleCount;
    private readonly int[] _bubbleCursor = new int[2];

    private readonly Blast[] _explosions = new Blast[ExplosionCapacity];
    private int _explosionCount;

    // The burning points of each ship chosen to show a flame this tick (slot indices).
    private readonly int[][] _flameSlots = [new int[FlamesPerShip], new int[FlamesPerShip]];
    private readonly int[] _flameCount = new int[2];
    private readonly int[] _burningCount = new int[2];

    private readonly SeaFroth _froth = new();

    private int _surfacedBubbles;
    private ulong _tick;
    private ShipBody? _lastSecondary;

    private struct DebrisTrack
    {
        public uint Ship;
        public int Slot;
        public float Age;
        public bool Live;
    }

    private struct Sparkle
    {
        public uint Ship;
        public float X, Y, Vx, Vy, Age, Life;
    }

    private struct Bubble
    {
        public uint Ship;
        public float X, Y, Vy, Age, Scale, Seed;
    }

    private struct Blast
    {
        public uint Ship;
        public uint Style;
        public float X, Y, Radius, Age, Seed;
    }

    public int DebrisCount => _debrisCount;
    public int SmokeCount => _smoke.Count;
    public int SparkleCount => _sparkleCount;
    public int BubbleCount => _bubbleCount;
    public int ExplosionCount => _explosionCount;

    /// <summary>The foam patches and splashes where the ships meet the sea.</summary>
    public SeaFroth Froth => _froth;

    /// <summary>Flames shown for a ship this tick, and the points of it that burn.</summary>
    public int FlameCount(uint ship) => ship < 2 ? _flameCount[ship] : 0;

    public int BurningCount(uint ship) => ship < 2 ? _burningCount[ship] : 0;

    /// <summary>What full pools could not take, so far, by kind.</summary>
    public long DroppedDebris { get; private set; }
    public long DroppedSmoke { get; private set; }
    public long DroppedSparkles { get; private set; }
    public long DroppedBubbles { get; private set; }
    public long DroppedExplosions { get; private set; }
    /// <summary>Burning points that showed no flame because their ship had more than <see cref="FlamesPerShip"/>.</summary>
    public long UnshownFlames { get; private set; }

    /// <summary>A fireball where a charge went off; <paramref name="style"/> 1 for a bomb, 2 mist, 3 sodium, 0 any other.</summary>
    public void AddExplosion(uint ship, float x, float y, float radius, uint style)
    {
        if (ship > 1 || !float.IsFinite(x) || !float.IsFinite(y) || !(radius > 0f) || style > 3)
        {
            return;
        }

        if (_explosionCount == ExplosionCapacity)
        {
            DroppedExplosions++;
            return;
        }

        _explosions[_explosionCount++] = new Blast
        {
            Ship = ship, Style = style, X = x, Y = y, Radius = MathF.Min(radius * 2.4f, 60f), Age = 0f, Seed = _random.NextFloat(),
        };

        // The flash throws a spray of sparks out of the fireball.
        int sparks = Math.Clamp((int)(radius * 10f), 12, 64);
        for (int i = 0; i < sparks; i++)
        {
            float angle = _random.NextFloat() * MathF.Tau;
            float speed = _random.Range(8f, 22f);
            AddSparkle(ship, x, y, MathF.Cos(angle) * speed, MathF.Sin(angle) * speed + 4f, _random.Range(0.4f, 0.9f));
        }
    }

    /// <summary>Bubbles that reached the surface since the last call.</summary>
    public int TakeSurfacedBubbles()
    {
        int n = _surfacedBubbles;
        _surfacedBubbles = 0;
        return n;
    }

    /// <summary>One tick: the ships' logs of the tick become debris and sparks, the burning points flames and smoke,
    /// the flooding openings bubbles; everything alive moves and ages.</summary>
    internal void Tick(ulong completedTick, ShipBody primary, ShipBody? secondary, Ocean ocean, float windX)
    {
        _tick = completedTick;
        if (!ReferenceEquals(secondary, _lastSecondary))
        {
            StepDebris(secondary: false);
        }

        TakeLogs(0, primary);
        if (secondary is not null)
        {
            TakeLogs(1, secondary);
        }

        ChooseFlames(0, primary);
        if (secondary is not null)
        {
            ChooseFlames(1, secondary);
        }
        else
        {
            _flameCount[1] = 0;
            _burningCount[1] = 0;
        }

        BreatheBubbles(0, primary, ocean);
        _froth.Shed(0, primary, ocean);
        if (secondary is not null)
        {
            BreatheBubbles(1, secondary, ocean);
            _froth.Shed(1, secondary, ocean);
        }

        // What belonged to a secondary ship that left (or was replaced by another) goes with it.
        bool keepSecondary = secondary is not null && ReferenceEquals(secondary, _lastSecondary);
        _lastSecondary = secondary;
        BirthSmoke(primary, secondary);
        StepDebris(keepSecondary);
        StepSmoke(ocean, windX, keepSecondary);
        StepSparkles(keepSecondary);
        StepBubbles(ocean, keepSecondary);
        _froth.Step(ocean, keepSecondary);
        StepExplosions(keepSecondary);
        StepArcs(keepSecondary);
        StepImplosions(keepSecondary);
    }

    /// <summary>The world was recentred: everything kept in world x moves with it (debris follows its ship).</summary>
    internal void Rebase(float offsetX)
    {
        _smoke.Rebase(offsetX);
        _froth.Rebase(offsetX);
        for (int i = 0; i < _sparkleCount; i++)
        {
            _sparkles[i].X += offsetX;
        }

        for (int i = 0; i < _bubbleCount; i++)
        {
            _bubbles[i].X += offsetX;
        }

        for (int i = 0; i < _explosionCount; i++)
        {
            _explosions[i].X += offsetX;
        }

        RebaseImplosions(offsetX);
        for (int i = 0; i < _arcCount; i++)
        {
            for (int k = 0; k <= SegmentsPerArc; k++)
            {
                _arcs[i].Joints[k].X += offsetX;
            }
        }
    }

    private void TakeLogs(uint ship, ShipBody body)
    {
        int destroyed = body.DestroyLogCount;
        for (int k = 0; k < destroyed; k++)
        {
            int g = body.DestroyedSlotAt(k);
            if (body.MarkDebris(g))
            {
                AddDebris(ship, g);
            }
        }

        // A point left without a single spring is torn off: it flies and falls as debris (the ship keeps moving it).
        int breaks = body.BreakLogCount;
        for (int k = 0; k < breaks; k++)
        {
            (int a, int b) = body.BreakEnds(k);
            if (body.IsLoose(a) && body.MarkDebris(a))
            {
                AddDebris(ship, a);
            }

            if (body.IsLoose(b) && body.MarkDebris(b))
            {
                AddDebris(ship, b);
            }
        }

        // A cut or a break throws a few sparks; when a blast parts hundreds of springs at once only an even share sparks.
        int sparking = Math.Min(breaks, SparkBirthsPerTick / 2);
        for (int s = 0; s < sparking; s++)
        {
            int k = (int)((long)breaks * (2 * s + 1) / (2 * sparking));
            (float x, float y) = body.BreakAt(k);
            for (int n = 0; n < 2; n++)
            {
                float angle = MathF.PI / 2f + (_random.NextFloat() - 0.5f) * 3f;
                float speed = _random.Range(3f, 11f);
                AddSparkle(ship, x, y, MathF.Cos(angle) * speed, MathF.Sin(angle) * speed, _random.Range(0.3f, 0.6f));
            }
        }

        body.ClearEffectLogs();
    }

    private void AddDebris(uint ship, int slot)
    {
        if (_debrisCount == DebrisCapacity)
        {
            // The oldest piece makes way: the newest damage is what the player looks at.
            int oldest = 0;
            float age = -1f;
            for (int i = 0; i < DebrisCapacity; i++)
            {
                if (_debris[i].Age > age)
                {
                    age = _debris[i].Age;
                    oldest = i;
                }
            }

            _debris[oldest] = new DebrisTrack { Ship = ship, Slot = slot, Age = 0f, Live = true };
            DroppedDebris++;
            return;
        }

        for (int n = 0; n < DebrisCapacity; n++)
        {
            int i = (_debrisNext + n) % DebrisCapacity;
            if (!_debris[i].Live)
            {
                _debris[i] = new DebrisTrack { Ship = ship, Slot = slot, Age = 0f, Live = true };
                _debrisNext = (i + 1) % DebrisCapacity;
                _debrisCount++;
                return;
            }
        }
    }

    private void AddSparkle(uint ship, float x, float y, float vx, float vy, float life)
    {
        if (_sparkleCount == SparkleCapacity)
        {
            DroppedSparkles++;
            return;
        }

        if (vx * vx + vy * vy < 1e-4f)
        {
            vy = 1f;
        }

        _sparkles[_sparkleCount++] = new Sparkle { Ship = ship, X = x, Y = y, Vx = vx, Vy = vy, Age = 0f, Life = life };
    }

    private void ChooseFlames(uint ship, ShipBody body)
    {
        int burning = body.BurningCount;
        _burningCount[ship] = burning;
        int[] chosen = _flameSlots[ship];
        if (burning == 0)
        {
            _flameCount[ship] = 0;
            return;
        }

        // An even share of the burning points when there are more than a ship shows: the middle one of each of as
        // many equal runs as there are flames to show.
        // PERF: the flags are read eight slots at a time, and eight without a burning point are passed over at once (a
        // fire holds a few hundred points of a ship's thousands).
        const ulong BurningInEvery = 0x0101010101010101UL * (byte)PointFlags.Burning;
        int shown = Math.Min(burning, FlamesPerShip);
        int seen = 0, n = 0, end = body.EndSlot;
        ReadOnlySpan<byte> flags = System.Runtime.InteropServices.MemoryMarshal.AsBytes(body.Flags.AsSpan(0, end));
        long next = Target(burning, shown, 0);
        for (int g = body.FirstSlot; g < end && n < shown;)
        {
            if (g + 8 <= end && (System.Runtime.InteropServices.MemoryMarshal.Read<ulong>(flags[g..]) & BurningInEvery) == 0)
            {
                g += 8;
                continue;
            }

            for (int stop = Math.Min(g + 8, end); g < stop && n < shown; g++)
            {
                if ((flags[g] & (byte)PointFlags.Burning) == 0)
                {
                    continue;
                }

                if (seen++ == next)
                {
                    chosen[n++] = g;
                    next = Target(burning, shown, n);
                }
            }
        }

        _flameCount[ship] = n;
        UnshownFlames += Math.Max(0, burning - n);
    }

    private static long Target(int source, int samples, int k) => samples == source ? k : (long)source * (2 * k + 1) / (2 * samples);

    private void BirthSmoke(ShipBody primary, ShipBody? secondary)
    {
        int flames = _flameCount[0] + (secondary is null ? 0 : _flameCount[1]);
        if (flames == 0)
        {
            _smokeCredit = 0f;
            return;
        }

        _smokeCredit += flames * SmokePerFlameSecond * Dt;
        int births = Math.Min((int)_smokeCredit, SmokeBirthsPerTick);
        _smokeCredit = MathF.Min(_smokeCredit - births, SmokeBirthsPerTick);
        for (int b = 0; b < births; b++)
        {
            int pick = _random.NextInt(flames);
            uint ship = pick < _flameCount[0] ? 0u : 1u;
            ShipBody body = ship == 0 ? primary : secondary!;
            int slot = _flameSlots[ship][ship == 0 ? pick : pick - _flameCount[0]];
            if (_smoke.Count == SmokeCapacity)
            {
                DroppedSmoke++;
                continue;
            }

            float cell = body.CellSize;
            // Arguments are evaluated as written: the random draws keep this order.
            _smoke.Add(
                ship: ship,
                x: body.WorldX(slot) + _random.Range(-0.3f, 0.3f) * cell,
                y: body.Py[slot] + cell * 1.5f,
                vx: body.Vx[slot] * 0.5f,
                vy: _random.Range(0.8f, 1.6f),
                life: _random.Range(4f, 7f),
                scale: _random.Range(1.1f, 1.8f) * MathF.Max(cell, 0.5f),
                seed: _random.NextFloat(),
                turn: _random.NextFloat() * MathF.Tau,
                spin: _random.Range(-0.6f, 0.6f),
                group: _random.NextFloat() < 0.3f ? 15u : 14u);
        }
    }

    private void BreatheBubbles(uint ship, ShipBody body, Ocean ocean)
    {
        ReadOnlySpan<int> open = body.ExposedPermeableSlots;
        if (open.Length == 0)
        {
            return;
        }

        int start = _bubbleCursor[ship] % open.Length;
        int look = Math.Min(open.Length, BubbleScanPerTick);
        int born = 0;
        for (int n = 0; n < look && born < BubbleBirthsPerTick; n++)
        {
            int g = open[(start + n) % open.Length];
            float depth = body.SurfaceY[g] - body.Py[g];
            float air = 1f - MathF.Min(body.Water[g], 1f);
            // An opening under the surface that still holds air lets it out as water comes in.
            if (depth <= 0.2f || air <= 0.02f || body.IsDestroyedSlot(g))
            {
                continue;
            }

            if (_random.NextFloat() > air * 0.35f)
            {
                continue;
            }

            if (_bubbleCount == BubbleCapacity)
            {
                DroppedBubbles++;
                continue;
            }

            float scale = _random.Range(0.25f, 0.6f);
            _bubbles[_bubbleCount++] = new Bubble
            {
                Ship = ship, X = body.WorldX(g) + _random.Range(-0.2f, 0.2f), Y = body.Py[g], Vy = 0.5f + 2f * scale, Age = 0f, Scale = scale,
                Seed = _random.NextFloat(),
            };
            born++;
        }

        _bubbleCursor[ship] = (start + look) % open.Length;
        _ = ocean;
    }

    private void StepDebris(bool secondary)
    {
        // PERF: a ship that sheds nothing skips the walk over the whole pool.
        if (_debrisCount == 0)
        {
            return;
        }

        for (int i = 0; i < DebrisCapacity; i++)
        {
            ref DebrisTrack d = ref _debris[i];
            if (!d.Live)
            {
                continue;
            }

            d.Age += Dt;
            if (d.Age >= DebrisSeconds || (d.Ship == 1 && !secondary))
            {
                d.Live = false;
                _debrisCount--;
            }
        }
    }

    private void StepSmoke(Ocean ocean, float windX, bool secondary) => _smoke.Step(ocean, windX, secondary);

    private void StepSparkles(bool secondary)
    {
        int kept = 0;
        for (int i = 0; i < _sparkleCount; i++)
        {
            Sparkle s = _sparkles[i];
            s.Age += Dt;
            if (s.Age >= s.Life || (s.Ship == 1 && !secondary))
            {
                continue;
            }

            float drag = MathF.Max(0f, 1f - 1.2f * Dt);
            s.Vx *= drag;
            s.Vy = (s.Vy - SimulationConstants.Gravity * Dt) * drag;
            if (s.Vx * s.Vx + s.Vy * s.Vy < 1e-4f)
            {
                s.Vy = -0.01f;
            }

            s.X += s.Vx * Dt;
            s.Y += s.Vy * Dt;
            _sparkles[kept++] = s;
        }

        _sparkleCount = kept;
    }

    private void StepBubbles(Ocean ocean, bool secondary)
    {
        int kept = 0;
        for (int i = 0; i < _bubbleCount; i++)
        {
            Bubble b = _bubbles[i];
            b.Age += Dt;
            if (b.Ship == 1 && !secondary)
            {
                continue;
            }

            b.Y += b.Vy * Dt;
            b.X += MathF.Sin(b.Age * 5f + b.Seed * MathF.Tau) * 0.25f * Dt;
            ocean.Ensure(b.X, b.X);
            if (b.Y >= ocean.Sample(b.X) - 0.05f)
            {
                _surfacedBubbles++;
                continue;
            }

            if (b.Age > 30f)
            {
                continue;
            }

            _bubbles[kept++] = b;
        }

        _bubbleCount = kept;
    }

    private void StepExplosions(bool secondary)
    {
        int kept = 0;
        for (int i = 0; i < _explosionCount; i++)
        {
            Blast e = _explosions[i];
            e.Age += Dt;
            if (e.Age >= ExplosionSeconds || (e.Ship == 1 && !secondary))
            {
                continue;
            }

            _explosions[kept++] = e;
        }

        _explosionCount = kept;
    }
}
