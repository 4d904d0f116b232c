using System.Buffers.Binary;
using System.Globalization;

namespace Divuvo.World;

/// <summary>
/// What the native simulation needs of a world: the ocean-floor bytes of the session's creation (a height map with
/// small tagged records behind it for the floor's soft layer and the world's gravity), the native settings the world
/// sends, its bed depth and gravity share, and the bathtub drain's rules. The sea and a missing world always pass
/// through unchanged.
/// </summary>
/// <remarks>A map sample raises the engine's default floor in units of 10 m: the floor lies at depth
/// bed depth − <see cref="FloorHills"/>(x) − 10 × sample, so a world that wants its floor at a depth works out the
/// sample from the hills there.</remarks>
public static class DivuvoWorldPhysics
{
    /// <summary>The largest raise or lowering a map sample may ask for, in its units of 10 m.</summary>
    public const double SampleLimit = 110;

    private const int HillOctaves = 5;

    public static readonly byte[] FloorRecordTag = "FLR1"u8.ToArray();
    public static readonly byte[] GravityRecordTag = "GRV1"u8.ToArray();

    public static double FloorNodeX(int index, int sampleCount) => 10000.0 / (sampleCount - 1) * index - 5000.0;

    /// <summary>The sum of the hill octaves' mean squares for unit amplitude; the amplitudes are 20 / √ of it.</summary>
    internal static readonly double FloorHillsPower = HillsPower();

    private static readonly double[] s_hillPhases = HillPhases();
    private static readonly double[] s_hillAmplitudes = HillAmplitudes();

    /// <summary>A 64-bit finaliser on unsigned integers, wrapping.</summary>
    public static ulong Mix64(ulong x)
    {
        unchecked
        {
            x ^= x >> 31;
            x *= 0xC3C7558E3EA87C73UL;
            x ^= x >> 29;
            x *= 0xDF3B9BDB067E3971UL;
            x ^= x >> 32;
            x *= 0x3EA91AC15E93791DUL;
            return x ^ (x >> 30);
        }
    }

    /// <summary>The engine's default floor's hills at world x (m, positive raises the floor): five octaves of 2 to 32
    /// waves over the 10 km span, 20 m root-mean-square together; they repeat every 5000 m.</summary>
    public static double FloorHills(double x)
    {
        double sum = 0;
        for (int i = 0; i < HillOctaves; i++)
        {
            double c = (x + 5000.0) / 10000.0 * (2 << i) + s_hillPhases[i];
            sum += s_hillAmplitudes[i] * Math.Sin(2 * Math.PI * (c - Math.Floor(c)));
        }
        return sum;
    }

    /// <summary>Phase of hill octave <paramref name="octave"/> (0..4), in whole turns in [0, 1).</summary>
    internal static double FloorHillsPhase(int octave) => s_hillPhases[octave];

    private static double HillsPower()
    {
        double sum = 0;
        for (int a = 0; a < HillOctaves; a++)
        {
            double share = Math.Pow(2, -0.8 * a);
            sum += 0.5 * share * share;
        }
        return sum;
    }

    private static double[] HillPhases()
    {
        var phases = new double[HillOctaves];
        for (int i = 0; i < HillOctaves; i++)
        {
            phases[i] = (Mix64(0x22E9AE5D2E41C194UL + (ulong)i) >> 40) / 16777216.0;
        }
        return phases;
    }

    private static double[] HillAmplitudes()
    {
        var amplitudes = new double[HillOctaves];
        for (int i = 0; i < HillOctaves; i++)
        {
            amplitudes[i] = 20.0 / Math.Sqrt(FloorHillsPower) * Math.Pow(2, -0.8 * i);
        }
        return amplitudes;
    }

    public static float SoftLayerMetres(DivuvoWorldDefinition world) => float.IsNaN(world.FloorSoftLayer) ? 15f : world.FloorSoftLayer;

    public static bool HasOwnGravity(DivuvoWorldDefinition? world) => world is { IsSea: false } && world.Gravity != 1f;

    public static float GravityShare(DivuvoWorldDefinition? world) => HasOwnGravity(world) ? world!.Gravity : 1f;

    /// <summary>Water depth scaled for the ship plus the soft layer; NaN when the world keeps the sea's depth.</summary>
    public static float BedDepth(DivuvoWorldDefinition world, float shipLength) =>
        float.IsNaN(world.WaterDepth) ? float.NaN : world.WaterDepth * world.ScaleFor(shipLength) + SoftLayerMetres(world);

    /// <summary>The world's own seabed, null when it keeps the sea's floor.</summary>
    public static DivuvoWorldSeabed? SeabedOf(DivuvoWorldDefinition? world) => world?.Seabed;

    /// <summary>The world's seabed depth at x; NaN for the sea or a world without its own seabed.</summary>
    public static float IntendedSeabedDepth(DivuvoWorldDefinition? world, double x) =>
        world is { IsSea: false, Seabed: { } seabed } ? (float)seabed.DepthAt(x) : float.NaN;

    public static void CheckGravity(DivuvoWorldDefinition? world)
    {
        if (world is null || world.IsSea || world.Gravity == 1f || world.Gravity is >= 0.05f and <= 2f)
        {
            return;
        }
        throw new InvalidOperationException("A world's gravity must be " + 0.05f.ToString(CultureInfo.InvariantCulture) + ".."
            + 2f.ToString(CultureInfo.InvariantCulture) + " of the sea's: " + world.Id);
    }

    /// <summary>The floor bytes of a session in this world, from the sea's own floor map (samples only).</summary>
    public static byte[] FloorBytes(DivuvoWorldDefinition? world, byte[] seaFloor, DivuvoWorldIcebergPlacement iceberg)
    {
        ArgumentNullException.ThrowIfNull(seaFloor);
        if (world is null || world.IsSea)
        {
            return seaFloor;
        }
        bool soft = !float.IsNaN(world.FloorSoftLayer);
        if (!soft && world.Seabed is null && !world.FlatFloor && !HasOwnGravity(world))
        {
            return seaFloor;
        }
        if (soft && world.FloorSoftLayer is not (>= 0f and <= 100f))
        {
            throw new InvalidOperationException("A world's soft layer must be 0.." + 100.ToString(CultureInfo.InvariantCulture) + " m: " + world.Id);
        }
        CheckGravity(world);
        byte[] map;
        int n = seaFloor.Length / 4;
        if (world.FlatFloor)
        {
            map = FlatFloorMap(n);
        }
        else if (world.Seabed is not null)
        {
            map = SeabedMap(world, n);
        }
        else
        {
            return WithRecords(seaFloor, world);
        }
        if (world.Iceberg is { } berg && iceberg.IsValid)
        {
            RaiseIceberg(map, world, berg, iceberg);
        }
        return WithRecords(map, world);
    }

    /// <summary>Samples that cancel the default floor's hills, so the floor lies level at the bed depth.</summary>
    private static byte[] FlatFloorMap(int n)
    {
        if (n < 2)
        {
            throw new InvalidOperationException("A world's level floor needs the engine's height-map layout");
        }
        var map = new byte[4 * n];
        for (int i = 0; i < n; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(map.AsSpan(4 * i), (float)(FloorHills(FloorNodeX(i, n)) / -10.0));
        }
        return map;
    }

    private static byte[] SeabedMap(DivuvoWorldDefinition world, int n)
    {
        if (n < 2)
        {
            throw new InvalidOperationException("A world's seabed needs the engine's height-map layout");
        }
        if (!(world.WaterDepth > 0f) || !float.IsFinite(world.WaterDepth))
        {
            throw new InvalidOperationException("A world with its own seabed needs its own depth: " + world.Id);
        }
        if (world.ReferenceShipLength > 0f)
        {
            throw new InvalidOperationException("A world's own seabed is not scaled by the ship: " + world.Id);
        }
        var map = new byte[4 * n];
        for (int i = 0; i < n; i++)
        {
            // Against the bed depth of water and soft layer, the floor's soft top comes out where the seabed says.
            double x = FloorNodeX(i, n);
            float sample = (float)(((double)world.WaterDepth - world.Seabed!.DepthAt(x) - FloorHills(x)) / 10.0);
            if (Math.Abs(sample) > SampleLimit)
            {
                throw new InvalidOperationException("A world's seabed is beyond the engine's height map: " + world.Id);
            }
            BinaryPrimitives.WriteSingleLittleEndian(map.AsSpan(4 * i), sample);
        }
        return map;
    }

    private static void RaiseIceberg(byte[] map, DivuvoWorldDefinition world, DivuvoWorldIceberg berg, in DivuvoWorldIcebergPlacement at)
    {
        float bedDepth = BedDepth(world, at.Length);
        if (!(bedDepth > 0f) || !float.IsFinite(bedDepth))
        {
            throw new InvalidOperationException("A world with an iceberg needs its own sea depth: " + world.Id);
        }
        if (map.Length < 4)
        {
            return;
        }
        int n = map.Length / 4;
        for (int i = 0; i < n; i++)
        {
            double x = FloorNodeX(i, n);
            float top = DivuvoWorldIcebergProfile.TopAt(berg, at, (float)x, bedDepth);
            if (float.IsNaN(top))
            {
                continue;
            }
            // The floor's surface at the iceberg's top.
            float sample = (float)(((double)(bedDepth + top) - FloorHills(x)) / 10.0);
            if (Math.Abs(sample) > SampleLimit)
            {
                throw new InvalidOperationException("A world's iceberg is beyond the engine's height map: " + world.Id);
            }
            BinaryPrimitives.WriteSingleLittleEndian(map.AsSpan(4 * i), sample);
        }
    }

    /// <summary>The reef's floor bytes for the ship it is laid for.</summary>
    public static byte[] ReefFloorBytes(DivuvoWorldDefinition? world, byte[] seaFloor, in DivuvoWorldReefPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(seaFloor);
        if (world is not { Reef: { } reef } || float.IsNaN(world.FloorSoftLayer) || !(world.WaterDepth > 0f))
        {
            throw new InvalidOperationException("A reef needs its world's hard floor and depth");
        }
        CheckGravity(world);
        return WithRecords(DivuvoWorldReefProfile.HeightMap(reef, placement, BedDepth(world, 0f), seaFloor.Length / 4), world);
    }

    /// <summary>The sample that lays the floor at <paramref name="depth"/> under a bed <paramref name="bedDepth"/> deep;
    /// a raise beyond the engine's height map fails.</summary>
    public static double SeabedMapValue(double bedDepth, double depth, double x)
    {
        double v = (bedDepth - depth - FloorHills(x)) / 10.0;
        return Math.Abs(v) <= SampleLimit
            ? v
            : throw new InvalidOperationException("A world's floor is beyond the engine's height map at x=" + x.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The map followed by the floor record (when the world sets a soft layer) and the gravity record (when it has its own).</summary>
    public static byte[] WithRecords(byte[] map, DivuvoWorldDefinition world)
    {
        bool soft = !float.IsNaN(world.FloorSoftLayer);
        bool gravity = HasOwnGravity(world);
        int count = (soft ? 1 : 0) + (gravity ? 1 : 0);
        if (count == 0)
        {
            return map;
        }
        var bytes = new byte[map.Length + 8 * count];
        map.CopyTo(bytes, 0);
        int at = map.Length;
        if (soft)
        {
            WriteRecord(bytes, at, FloorRecordTag, world.FloorSoftLayer);
            at += 8;
        }
        if (gravity)
        {
            WriteRecord(bytes, at, GravityRecordTag, world.Gravity);
        }
        return bytes;
    }

    private static void WriteRecord(byte[] bytes, int at, byte[] tag, float value)
    {
        tag.CopyTo(bytes, at);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at + 4), value);
    }

    /// <summary>Fills <paramref name="into"/> with the native settings the world sets, in the order they are sent.</summary>
    public static void CollectSettings(DivuvoWorldDefinition? world, DivuvoWorldToyPreset? toy, float shipLength, bool withWindAndWaves,
        List<DivuvoWorldSetting> into, float springStrength, float bedDepthOffset, float seaWarmth)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (world is null || world.IsSea)
        {
            return;
        }
        if (!float.IsNaN(world.WaterDepth))
        {
            into.Add(new DivuvoWorldSetting(3, BedDepth(world, shipLength) + bedDepthOffset));
        }
        if (withWindAndWaves)
        {
            if (!float.IsNaN(world.SteadyWind))
            {
                into.Add(new DivuvoWorldSetting(1, world.SteadyWind));
            }
            if (!float.IsNaN(world.WaveHeight))
            {
                into.Add(new DivuvoWorldSetting(2, world.WaveHeight));
            }
            if (!world.WindGusts)
            {
                into.Add(new DivuvoWorldSetting(31, 0));
            }
        }
        into.AddRange(world.Settings);
        if (world.FloorSlipperiness != 1f)
        {
            if (!(world.FloorSlipperiness > 0f) || !float.IsFinite(world.FloorSlipperiness))
            {
                throw new InvalidOperationException("A world's floor slipperiness must be above 0: " + world.Id);
            }
            into.Add(new DivuvoWorldSetting(15, 1.0 / world.FloorSlipperiness));
            into.Add(new DivuvoWorldSetting(10, 1.0 / world.FloorSlipperiness));
        }
        if (!float.IsNaN(springStrength))
        {
            into.Add(new DivuvoWorldSetting(8, springStrength));
        }
        if (!float.IsNaN(seaWarmth))
        {
            into.Add(new DivuvoWorldSetting(20, seaWarmth));
        }
        if (toy is not null)
        {
            into.AddRange(toy.Settings);
        }
    }

    /// <summary>The drain's opening after some ticks: it opens over <c>Seconds</c>, or at once when that is not above 0.</summary>
    public static float DrainLevelAfter(DivuvoWorldDrain drain, float level, bool open, int ticks)
    {
        ArgumentNullException.ThrowIfNull(drain);
        if (!(drain.Seconds > 0f))
        {
            return open ? 1f : 0f;
        }
        float step = ticks / (drain.Seconds * 64f);
        return Math.Clamp(open ? level + step : level - step, 0f, 1f);
    }

    public static bool DrainPullDue(float sentY, float y, float level) => MathF.Abs(y - sentY) >= 0.1f || (level >= 1f && y != sentY);

    public static float DrainPullY(DivuvoWorldDefinition world, float scale, float level, DivuvoWorldDrain? drain = null)
    {
        drain ??= world.Drain ?? throw new InvalidOperationException("A world without a drain has no pull point: " + world.Id);
        float depth = float.IsNaN(world.WaterDepth) ? scale * 30f : world.WaterDepth * scale * drain.PullShare;
        return -(depth * level);
    }
}
