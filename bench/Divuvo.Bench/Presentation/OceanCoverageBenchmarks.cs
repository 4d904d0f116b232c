using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// The sea's share of a presented frame, for 200 and 769 (the most) detailed slices: built again as every frame
/// did before the coverage rule (the view on the four materials and both meshes uploaded), and a frame whose view
/// and snapshot held, which compares and builds nothing. The presentation needs a window: run under
/// <c>xvfb-run -a</c>.
/// </summary>
[MemoryDiagnoser]
public class OceanCoverageBenchmarks
{
    private readonly DivuvoPresentationFrame _frame = new();
    private PresentationBenchWorld _bench = null!;
    private DivuvoWorldPresentation _world = null!;
    private Camera _camera = null!;

    [Params(200, 769)]
    public int SliceCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = new PresentationBenchWorld();
        _world = _bench.World;
        _camera = _bench.Camera;
        _frame.Info.Stamp.SessionId = 1;
        _frame.Info.Stamp.SnapshotId = 1;
        _frame.Info.VisibleWorldWidth = 200f;
        _frame.Info.VisibleWorldHeight = 120f;
        _frame.SetOceanSliceCount(SliceCount);
        float step = 200f / (SliceCount - 1);
        for (int i = 0; i < SliceCount; i++)
        {
            float x = -100f + i * step, y = 0.4f * MathF.Sin(x * 0.3f);
            _frame.OceanSlices[i] = new OceanDetailedSlice { X = x, FrontLine = y, MidLine = y + 0.1f, BackLine = y + 0.2f };
        }

        _world.RefreshOceanCoverage(_frame, _camera, force: true);
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    /// <summary>What each presented frame paid before: the sea laid out again whatever changed.</summary>
    [Benchmark(Baseline = true)]
    public bool RebuildEveryFrame() => _world.RefreshOceanCoverage(_frame, _camera, force: true);

    /// <summary>A steady frame now: the same view and the same snapshot, so nothing is built.</summary>
    [Benchmark]
    public bool SteadyFrame() => _world.RefreshOceanCoverage(_frame, _camera, force: false);
}
