using BenchmarkDotNet.Attributes;
using PelwickNative.Simulation;
using PelwickNative.Simulation.Effects;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Bench;

/// <summary>Cost of the sea froth's share of a tick and its publish (the hull scan for births, the pool's step along
/// the surface, the records written) for a grid ship at rest and one driven through the water at 3 m/s, its whole
/// hull held at that speed so every tick sheds at the bow and the pool stays near its steady fill.</summary>
[MemoryDiagnoser]
public class SeaFrothBenchmarks
{
    private SimulationCore _core = null!;
    private readonly SeaFroth _froth = new();
    private readonly OceanFxParticle[] _records = new OceanFxParticle[SeaFroth.Capacity];

    [Params(4096, 65536)]
    public int Points { get; set; }

    [Params(false, true)]
    public bool UnderWay { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        int height = Points == 4096 ? 32 : 128;
        _core = BenchWorld.Create(BenchWorld.Grid(Points / height, height));
        _core.StepPreparation(64, finish: true);
        _core.Step(8);
        if (UnderWay)
        {
            Array.Fill(_core.PrimaryShip.Vx, 3f);
        }

        // Ten seconds of shedding fill the pool to where births and deaths balance.
        for (int i = 0; i < 640; i++)
        {
            Shed();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _core.Dispose();

    [Benchmark]
    public int Shed()
    {
        _froth.Shed(0, _core.PrimaryShip, _core.Ocean);
        _froth.Step(_core.Ocean, keepSecondary: false);
        return _froth.Publish(_records, 0, 0);
    }
}
