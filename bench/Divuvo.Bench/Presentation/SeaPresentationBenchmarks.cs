using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Presentation;

namespace Divuvo.Bench.Presentation;

/// <summary>Per-frame cost of the sea's materials in the bench window: the view, light and origin written to its
/// four materials (as every presented frame does), and the cloud light strip uploaded for new samples (as a frame
/// with moving clouds does).</summary>
[MemoryDiagnoser]
public class SeaPresentationBenchmarks
{
    private PresentationBenchWorld _world = null!;
    private readonly float[] _shadows = new float[DivuvoOceanPresentation.CloudLightSamples];
    private ulong _hash = 1;
    private double _origin;

    [GlobalSetup]
    public void Setup()
    {
        _world = new PresentationBenchWorld();
        for (int i = 0; i < _shadows.Length; i++)
        {
            _shadows[i] = 0.6f + 0.4f * MathF.Sin(i * 0.1f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int SeaViewAndOrigin()
    {
        _origin += 0.37;
        var tint = new Vector4(0.2f, 0.25f, 0.4f, 1f);
        var lamp = new Vector4(800f, 400f, 120f, 1f);
        foreach (var material in _world.World.Ocean.SeaMaterials)
        {
            DivuvoSea.ApplyView(material, 0.05f, -0.2f, 0.3f, 0.9f, tint, lamp);
        }
        DivuvoSea.ApplyOrigin(_world.World.Ocean.SeaMaterials, _origin);
        return _world.World.Ocean.SeaMaterials.Length;
    }

    [Benchmark]
    public bool CloudLightUpload() => _world.World.Ocean.UpdateCloudLight(_shadows, ++_hash);
}
