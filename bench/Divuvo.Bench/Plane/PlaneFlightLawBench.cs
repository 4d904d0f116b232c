using BenchmarkDotNet.Attributes;
using Divuvo.Plane;

namespace Divuvo.Bench.Plane;

/// <summary>One pilot tick of the flight law, as the pilot step runs it 64 times a second: a plane in level flight
/// with a gust and a storm working on it, so every branch of the turbulence and the feel layer runs. The law must not
/// allocate (the memory column reads 0 B).</summary>
[MemoryDiagnoser]
public class PlaneFlightLawBench
{
    private readonly PlaneFlightLaw _law = new();
    private PlaneFlightLaw.Readings _readings;
    private int _step;

    [Params(true, false)]
    public bool Feel { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _law.FeelOn = Feel;
        _law.Reset(11);
        _readings = new PlaneFlightLaw.Readings { Dt = 1f / 64f, Cx = 0f, Cy = 45f, Pitch = 2.5f, Belly = 43f, MainShare = 1f, Storm = 0.4f };
        for (int i = 0; i < 256; i++)
        {
            Step();
        }
    }

    [Benchmark]
    public float Step()
    {
        _step++;
        _readings.Cx += 67.2f / 64f;
        _readings.Cy = 45f + 0.3f * MathF.Sin(_step * 0.05f);
        _readings.GustX = (_step & 255) < 64 ? 9f : 0f;
        _readings.WindX = -2.2f + _readings.GustX;
        _law.Step(_readings);
        return _law.Elevator + _law.Telegraph;
    }
}
