using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Effects;

// Writing the live effects into a snapshot's records: one pass per stream and ship, so every stream lists ship 0
// before ship 1 and numbers each ship's records 0, 1, 2, …
public sealed partial class WorldEffects
{
    private const uint NoFrame = 0xFFFFFFFF;

    internal void Publish(EffectFrame frame, ShipBody primary, ShipBody? secondary, float windX)
    {
        float lean = Math.Clamp(windX / 15f, -0.6f, 0.6f);
        int debris = 0, flames = 0, smoke = 0, explosions = 0, sparkles = 0, bubbles = 0, arcs = 0, inrushes = 0, voidFlashes = 0, froth = 0;
        // PERF: the smoke's looks are worked out for every puff at once, a vector at a time; the records copy them.
        _smoke.Shade();
        for (uint ship = 0; ship < 2; ship++)
        {
            ShipBody? body = ship == 0 ? primary : secondary;
            if (body is null)
            {
                continue;
            }

            debris = PublishDebris(frame, ship, body, debris);
            flames = PublishFlames(frame, ship, body, lean, flames);
            smoke = PublishSmoke(frame, ship, smoke);
            explosions = PublishExplosions(frame, ship, explosions);
            arcs = PublishArcs(frame, ship, arcs);
            (inrushes, voidFlashes) = PublishImplosions(frame, ship, inrushes, voidFlashes);
            sparkles = PublishSparkles(frame, ship, sparkles);
            int before = bubbles;
            bubbles = PublishBubbles(frame, ship, bubbles);
            if (ship == 0)
            {
                frame.PrimaryBubbleCount = bubbles - before;
            }

            froth = _froth.Publish(frame.OceanFx, ship, froth);
        }

        frame.DebrisCount = debris;
        frame.FlameCount = flames;
        // PERF: the two streams hashed side by side while both have records; a burning ship without debris hashes its
        // flames word by word, where a flame's zero bytes (its plane, ship 0, the high bytes of its layer and ordinal)
        // fold into one multiplication each run: some 32 steps a flame instead of 44. The smoke takes no digest of its
        // own: it goes out among the effect sprites, whose digest is taken when they are read.
        ulong debrisHash = Fnv1a.OffsetBasis, flameHash = Fnv1a.OffsetBasis;
        if (debris == 0)
        {
            flameHash = Fnv1a.AppendWords(flameHash, Words(frame.Flames.AsSpan(0, flames)));
        }
        else
        {
            Fnv1a.Append(ref debrisHash, Bytes(frame.Debris.AsSpan(0, debris)), ref flameHash, Bytes(frame.Flames.AsSpan(0, flames)));
        }

        frame.DebrisHash = debrisHash;
        frame.FlameHash = flameHash;
        frame.SmokeCount = smoke;
        frame.ExplosionCount = explosions;
        frame.ExplosionHash = Fnv1a.Hash<ExplosionRenderSpec>(frame.Explosions.AsSpan(0, explosions));
        frame.ZapperCount = arcs;
        frame.ZapperHash = Fnv1a.Hash<ZapperRenderSpec>(frame.Zappers.AsSpan(0, arcs));
        frame.InrushCount = inrushes;
        frame.InrushHash = Fnv1a.Hash<VoidBombInrushRenderSpec>(frame.Inrushes.AsSpan(0, inrushes));
        frame.VoidFlashCount = voidFlashes;
        frame.VoidFlashHash = Fnv1a.Hash<VoidFlashRenderSpec>(frame.VoidFlashes.AsSpan(0, voidFlashes));
        frame.SparkleCount = sparkles;
        frame.BubbleCount = bubbles;
        frame.OceanFxCount = froth;
    }

    private static ReadOnlySpan<byte> Bytes<T>(Span<T> records) where T : unmanaged =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(records);

    private static ReadOnlySpan<uint> Words<T>(Span<T> records) where T : unmanaged =>
        System.Runtime.InteropServices.MemoryMarshal.Cast<T, uint>(records);

    private int PublishDebris(EffectFrame frame, uint ship, ShipBody body, int n)
    {
        if (_debrisCount == 0)
        {
            return n;
        }

        uint ordinal = 0;
        for (int i = 0; i < DebrisCapacity; i++)
        {
            ref readonly DebrisTrack d = ref _debris[i];
            if (!d.Live || d.Ship != ship)
            {
                continue;
            }

            int g = d.Slot;
            if ((uint)g >= (uint)body.Py.Length)
            {
                // A piece of a secondary ship that was replaced since its last tick: it is dropped at that tick.
                continue;
            }

            uint paint = body.PaintOfSlot(g);
            frame.Debris[n++] = new DebrisRenderSpec
            {
                ShipId = ship,
                SourceOrdinal = ordinal++,
                PlaneId = 0f,
                PositionX = body.WorldX(g),
                PositionY = body.Py[g],
                ColorR = ((paint >> 16) & 0xFF) / 255f,
                ColorG = ((paint >> 8) & 0xFF) / 255f,
                ColorB = (paint & 0xFF) / 255f,
                ColorA = 1f - Math.Clamp((d.Age - (DebrisSeconds - 1f)) / 1f, 0f, 1f),
                Light = Math.Clamp(Finite(body.Light[g]), 0f, 1f),
                Water = Math.Clamp(Finite(body.Water[g]), 0f, 1f),
                Temperature = PhysicalSettings.StreamKelvin(body.Temperature[g]),
                Stress = 0f,
            };
        }

        return n;
    }

    private int PublishFlames(EffectFrame frame, uint ship, ShipBody body, float lean, int n)
    {
        int[] chosen = _flameSlots[ship];
        float cell = body.CellSize;
        for (int k = 0; k < _flameCount[ship]; k++)
        {
            int g = chosen[k];
            float seed = Hash01((uint)g * 2654435761u + ship * 97u);
            // A flame leans with the wind and flickers in height; hotter points burn taller.
            float heat = Math.Clamp((body.Temperature[g] - 300f) / 600f, 0.3f, 1.2f);
            float flicker = 0.85f + 0.3f * Hash01((uint)g * 40503u + (uint)(_tick / 3));
            frame.Flames[n++] = new ShipFlameRenderSpec
            {
                Layer = seed < 0.3f ? 1u : 2u,
                SourceOrdinal = (uint)k,
                PlaneId = 0f,
                BaseCenterX = body.WorldX(g),
                BaseCenterY = body.Py[g],
                PlumeX = lean * 0.7f,
                PlumeY = heat * flicker,
                WindTilt = lean,
                Scale = 0.2f * MathF.Max(cell, 0.5f) * (0.8f + 0.4f * heat),
                VariantSeed = seed,
                ShipId = ship,
            };
        }

        return n;
    }

    private int PublishSmoke(EffectFrame frame, uint ship, int n)
    {
        uint ordinal = 0;
        SmokePuffs p = _smoke;
        // PERF: some four thousand puffs a publish; the columns are read through references taken once, the pool and the
        // frame checked once to hold them all, where every record written went back to the pool for each column and
        // checked it.
        int count = p.Count;
        GenericTextureRenderSpec[] records = frame.Smoke;
        if (count > p.Capacity || n + count > records.Length)
        {
            throw new InvalidOperationException("more smoke puffs than the pool or the frame holds");
        }

        ref uint ships = ref MemoryMarshal.GetArrayDataReference(p.Ship), groups = ref MemoryMarshal.GetArrayDataReference(p.Group);
        ref float seeds = ref MemoryMarshal.GetArrayDataReference(p.Seed), xs = ref MemoryMarshal.GetArrayDataReference(p.X);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(p.Y), sizes = ref MemoryMarshal.GetArrayDataReference(p.Size);
        ref float turns = ref MemoryMarshal.GetArrayDataReference(p.Turn), alphas = ref MemoryMarshal.GetArrayDataReference(p.Alpha);
        ref GenericTextureRenderSpec record = ref MemoryMarshal.GetArrayDataReference(records);
        for (int i = 0; i < count; i++)
        {
            if (Unsafe.Add(ref ships, i) != ship)
            {
                continue;
            }

            Unsafe.Add(ref record, n++) = new GenericTextureRenderSpec
            {
                TextureGroup = Unsafe.Add(ref groups, i),
                TextureFrameIndex = NoFrame,
                SourceMode = (uint)GenericTextureSourceMode.VariantSeed,
                Flags = (uint)GenericTextureFlags.Ephemeral,
                PlaneId = 0f,
                VariantSeed = Unsafe.Add(ref seeds, i),
                PositionX = Unsafe.Add(ref xs, i),
                PositionY = Unsafe.Add(ref ys, i),
                Scale = Unsafe.Add(ref sizes, i),
                TurnRad = Unsafe.Add(ref turns, i),
                Alpha = Unsafe.Add(ref alphas, i),
                SourceOrdinal = ordinal++,
                ShipId = ship,
            };
        }

        return n;
    }

    private int PublishExplosions(EffectFrame frame, uint ship, int n)
    {
        uint ordinal = 0;
        for (int i = 0; i < _explosionCount; i++)
        {
            ref readonly Blast e = ref _explosions[i];
            if (e.Ship != ship)
            {
                continue;
            }

            frame.Explosions[n++] = new ExplosionRenderSpec
            {
                BlastStyle = e.Style,
                SourceOrdinal = ordinal++,
                PlaneId = 0f,
                CenterX = e.X,
                CenterY = e.Y,
                QuadRadius = e.Radius,
                VariantSeed = e.Seed,
                Progress = Math.Clamp(e.Age / ExplosionSeconds, 0f, 1f),
                ShipId = ship,
            };
        }

        return n;
    }

    private int PublishSparkles(EffectFrame frame, uint ship, int n)
    {
        for (int i = 0; i < _sparkleCount; i++)
        {
            ref readonly Sparkle s = ref _sparkles[i];
            if (s.Ship != ship)
            {
                continue;
            }

            frame.Sparkles[n++] = new SparkleRenderSpec
            {
                PlaneId = 0f,
                PositionX = s.X,
                PositionY = s.Y,
                VelocityX = s.Vx,
                VelocityY = s.Vy,
                Progress = Math.Clamp(s.Age / s.Life, 0f, 0.999f),
                ShipId = ship,
            };
        }

        return n;
    }

    private int PublishBubbles(EffectFrame frame, uint ship, int n)
    {
        for (int i = 0; i < _bubbleCount; i++)
        {
            ref readonly Bubble b = ref _bubbles[i];
            if (b.Ship != ship)
            {
                continue;
            }

            frame.Bubbles[n++] = new AirBubbleRenderSpec
            {
                PlaneId = 0f,
                PositionX = b.X,
                PositionY = b.Y,
                Scale = b.Scale,
                Alpha = MathF.Min(0.7f, b.Age * 3f),
                Angle = MathF.Sin(b.Age * 3f + b.Seed * 6f) * 0.4f,
                ShipId = ship,
            };
        }

        return n;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>A fraction in [0, 1) from an integer, the same for the same input.</summary>
    private static float Hash01(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352dU;
        x ^= x >> 15;
        x *= 0x846ca68bU;
        x ^= x >> 16;
        return (x >> 8) * (1f / (1 << 24));
    }
}
