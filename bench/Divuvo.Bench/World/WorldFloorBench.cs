/*
 * Times world-floor work: setup reads the height map before measuring, and FloorBytes and SkyRamp
 * look up the chosen World inside each timed call. SeabedDepth and RefugeScan read only the
 * Bermuda seabed, so World does not change their input.
 */
using BenchmarkDotNet.Attributes;
using Divuvo.Presentation;
using Divuvo.World;

namespace Divuvo.Bench.World;

/// <summary>Cost of building each world's floor bytes for the engine's 2049 samples (once per session start), of
/// one seabed depth query, of the trench's refuge scan and of filling a world's sky ramp.</summary>
[MemoryDiagnoser]
public class WorldFloorBench
{
    private byte[] _sea = null!;
    /// <summary>
    /// Allocated once and overwritten by each SkyRamp call, so the buffer's allocation stays out of
    /// the result.
    /// </summary>
    private readonly byte[] _ramp = new byte[2 * DivuvoWorldLooks.SkyRampHeight * 4];
    private double _x;

    [Params("bathtub", "antarctica", "cape_horn", "reef", "volcano", "moon", "bermuda")]
    public string World { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _sea = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "NativeData", "default_ocean_floor_height_map.bytes"));
    }

    [Benchmark]
    public int FloorBytes()
    {
        DivuvoWorldDefinition world = DivuvoWorlds.Find(World)!;
        // A world with a reef also pays here for placing it around a fixed ship; the others pass a
        // default placement.
        byte[] bytes = world.Reef is { } reef
            ? DivuvoWorldPhysics.ReefFloorBytes(world, _sea, DivuvoWorldReefPlacement.ForShip(reef, "galleon-675ff062ff", 88f, 84f, 0f, out _))
            : DivuvoWorldPhysics.FloorBytes(world, _sea, default);
        return bytes.Length;
    }

    [Benchmark]
    public void SkyRamp() => DivuvoWorldLooks.FillSkyRamp(DivuvoWorlds.Find(World)!, DivuvoWorldRenderProfile.MobileReferenceSkyGradientSpanNdc, _ramp);

    [Benchmark]
    public double SeabedDepth()
    {
        // Moves the query each call, wrapping to stay within -5000 to 4997.3: 4985 steps to
        // 4992.3, and the next call restarts at -5000.
        _x = _x > 4990 ? -5000 : _x + 7.3;
        return DivuvoWorlds.BermudaSeabed.DepthAt(_x);
    }

    /// <summary>
    /// Builds a new seabed from Bermuda's points and bumps on each call, so its construction is
    /// timed with the scan.
    /// </summary>
    [Benchmark]
    public int RefugeScan() => DivuvoWorldRefuges.Of(new DivuvoWorldSeabed { Points = DivuvoWorlds.BermudaSeabed.Points, Bumps = DivuvoWorlds.BermudaSeabed.Bumps }, 40f).Length;
}
