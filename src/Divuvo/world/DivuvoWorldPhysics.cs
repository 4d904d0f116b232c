using System.Buffers.Binary;
using System.Globalization;

namespace Divuvo.World;

/// <summary>
/// What the native simulation needs of a world: the ocean-floor bytes of the session's creation (a height map of
/// the floor's bedrock in metres, one float per sample, with small tagged records behind it for the floor's soft
/// layer and the world's gravity), the native settings the world sends, its bed depth and gravity share, and the
/// bathtub drain's rules. The sea and a missing world always pass through unchanged.
/// </summary>
public static class DivuvoWorldPhysics
{
    /// <summary>The deepest or highest bedrock the simulation's world holds (its height is 4000 m, a metre kept clear).</summary>
    public const float FloorLimitMetres = 1999f;

    public static readonly byte[] FloorRecordTag = "FLR1"u8.ToArray();
    public static readonly byte[] GravityRecordTag = "GRV1"u8.ToArray();

    /// <summary>True for a tail behind the samples that can hold the floor records: 0, 8 or 16 bytes.</summary>
    public static bool IsFloorRecordTail(long bytes) => bytes >= 0 && bytes % 8 == 0 && bytes < 24;

    public static double FloorNodeX(int index, int sampleCount) => 10000.0 / (sampleCount - 1) * index - 5000.0;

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
    public static byte[] FloorBytes(DivuvoWorldDefinition? world, byte[] seaFloor, DivuvoWorldIcebergPlacement iceberg, float shipLength = 0f)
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
            map = FlatFloorMap(world, n, shipLength);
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

    private static byte[] FlatFloorMap(DivuvoWorldDefinition world, int n, float shipLength)
    {
        if (n < 2)
        {
            throw new InvalidOperationException("A world's level floor needs the engine's height-map layout");
        }
        float bed = BedDepth(world, shipLength);
        if (!(bed > 0f) || !float.IsFinite(bed))
        {
            throw new InvalidOperationException("A world with a level floor needs its own depth: " + world.Id);
        }
        var map = new byte[4 * n];
        for (int i = 0; i < n; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(map.AsSpan(4 * i), -bed);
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
        float soft = SoftLayerMetres(world);
        var map = new byte[4 * n];
        for (int i = 0; i < n; i++)
        {
            // The bedrock lies the soft layer below the seabed, so the soft top is where the seabed says.
            float sample = (float)(-(world.Seabed!.DepthAt(FloorNodeX(i, n)) + soft));
            if (MathF.Abs(sample) > FloorLimitMetres)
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
        float soft = SoftLayerMetres(world);
        for (int i = 0; i < n; i++)
        {
            float top = DivuvoWorldIcebergProfile.TopAt(berg, at, (float)FloorNodeX(i, n), bedDepth);
            if (float.IsNaN(top))
            {
                continue;
            }
            float sample = top - soft;
            if (MathF.Abs(sample) > FloorLimitMetres)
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
        return WithRecords(ReefHeightMap(reef, placement, seaFloor.Length / 4), world);
    }

    /// <summary>The reef's bedrock samples: the floor lies at the profile's depth.</summary>
    public static byte[] ReefHeightMap(DivuvoWorldReef reef, in DivuvoWorldReefPlacement placement, int sampleCount)
    {
        if (sampleCount < 2)
        {
            throw new InvalidOperationException("A reef needs the engine's height-map layout");
        }
        if (!placement.IsValid)
        {
            throw new InvalidOperationException("A reef needs the ship it is laid for");
        }
        var map = new byte[4 * sampleCount];
        for (int i = 0; i < sampleCount; i++)
        {
            double x = FloorNodeX(i, sampleCount);
            BinaryPrimitives.WriteSingleLittleEndian(map.AsSpan(4 * i), (float)SeabedMapValue(DivuvoWorldReefProfile.DepthAt(reef, placement, x), x));
        }
        return map;
    }

    /// <summary>The bedrock height of a floor at that depth; a depth beyond the engine's world fails.</summary>
    public static double SeabedMapValue(double depth, double x)
    {
        double v = -depth;
        return Math.Abs(v) <= FloorLimitMetres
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
