using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Presentation;
using Divuvo.Host;
using Divuvo.Presentation.Floor;
using Divuvo.World;

namespace Divuvo.Bench.World;

/// <summary>
/// What laying a world's floor on the sea floor's two materials costs when its look goes on (once a session start in
/// the world, and after each rebuild of the floor for the graphics quality): again in the same world, with its picture
/// kept, against coming back from the open sea, which let the picture go and loads it again. Needs a window: run under
/// <c>xvfb-run -a</c>.
/// </summary>
[MemoryDiagnoser]
public class WorldFloorLookBenchmarks
{
    private PresentationBenchWindow _window = null!;
    private DivuvoSeaFloorLook _look = null!;
    private DivuvoWorldDefinition _world = null!;

    [Params("bathtub", "antarctica", "reef")]
    public string World { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _window = new PresentationBenchWindow();
        _look = new DivuvoSeaFloorLook(_window.Shaders, _window.App.Resources);
        _world = DivuvoWorlds.Find(World)!;
        DivuvoHost.ApplyWorldFloor(_look, _world, 1f, float.NaN, float.NaN);
    }

    [Benchmark(Baseline = true)]
    public void SameWorldAgain() => DivuvoHost.ApplyWorldFloor(_look, _world, 1f, float.NaN, float.NaN);

    [Benchmark]
    public void BackFromTheOpenSea()
    {
        DivuvoHost.ApplyWorldFloor(_look, DivuvoWorlds.Sea, 1f, float.NaN, float.NaN);
        DivuvoHost.ApplyWorldFloor(_look, _world, 1f, float.NaN, float.NaN);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _look.Dispose();
        _window.Dispose();
    }
}
